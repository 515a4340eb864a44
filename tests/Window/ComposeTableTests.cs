using System.Runtime.InteropServices;
using Glimmerkin.Platform.Device;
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
    [InlineData("none named")]
    [InlineData("the user's own")]
    public void The_window_opens_with_an_empty_compose_table_and_leaves_the_environment_as_it_was(string before)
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

            using (var window = new WindowHarness(display, DeviceProfiles.Phone))
            {
                window.Frame();
                Assert.Equal(users, Read());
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
