using System.Runtime.InteropServices;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The window opens with the X compose table named empty (it takes no text) and leaves the
/// process's environment as it found it, so a program it starts later (the URL opener) has the
/// user's compose file, or none named, as before; a compose file the user names is kept throughout.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ComposeTableTests(DisplayHolder display)
{
    private const string Variable = "XCOMPOSEFILE";

    [WindowTheory]
    // what the user names, whether the window opens
    [InlineData("none named", true)]
    [InlineData("the user's own", true)]
    [InlineData("none named", false)]
    public void The_window_opens_with_an_empty_compose_table_and_leaves_the_environment_as_it_was(string before, bool opens)
    {
        _ = display.Display;
        var folder = Directory.CreateTempSubdirectory("glimmerkin-compose-").FullName;
        var users = before == "none named" ? null : Path.Combine(folder, "Compose");
        if (users is not null) File.WriteAllText(users, "");
        Assert.True(users is null ? UnsetEnv(Variable) == 0 : SetEnv(Variable, users, 1) == 0);
        try
        {
            using (ComposeTable.LeftEmptyWhileOpening())
                Assert.Equal(users ?? "/dev/null", Read());
            Assert.Equal(users, Read());

            if (opens)
            {
                using var window = new WindowHarness(display, DeviceProfiles.Phone);
                window.Frame();
                Assert.Equal(users, Read());
            }
            else
            {
                // A display nobody answers on: the start fails after the compose file was named empty.
                var saved = Environment.GetEnvironmentVariable("DISPLAY");
                Environment.SetEnvironmentVariable("DISPLAY", ":4242");
                try
                {
                    using var host = new TestHost();
                    Assert.Throws<WindowUnavailableException>(() => new RaylibWindowBackend(DeviceProfiles.Phone).Open(host.Context));
                }
                finally
                {
                    Environment.SetEnvironmentVariable("DISPLAY", saved);
                }
            }
            Assert.Equal(users, Read());
        }
        finally
        {
            UnsetEnv(Variable);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The process's own environment, as the window library reads it (not .NET's copy of it).</summary>
    private static string? Read() => Marshal.PtrToStringUTF8(GetEnv(Variable));

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
