using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>The driver loaded ahead of the window is looked for where the OpenGL library will look: the folders LIBGL_DRIVERS_PATH names, in order, and only those.</summary>
public sealed class DriverPreloadTests
{
    [Theory]
    // the folders named (a, b, c: temp folders; * marks the ones with the driver), the one whose driver is loaded
    [InlineData("a:b*", "b")]
    [InlineData("a*:b*", "a")]
    [InlineData(" a* : b ", "a")]
    [InlineData("a::c*", "c")]
    [InlineData("a:b", null)]
    public void The_driver_comes_from_the_first_named_folder_that_has_it(string named, string? chosen)
    {
        var root = Directory.CreateTempSubdirectory("glimmerkin-drivers-").FullName;
        try
        {
            var folders = new List<string>();
            foreach (var part in named.Split(':'))
            {
                var name = part.Trim().TrimEnd('*');
                if (name.Length == 0)
                {
                    folders.Add("");
                    continue;
                }
                var folder = Path.Combine(root, name);
                Directory.CreateDirectory(folder);
                if (part.Trim().EndsWith('*')) File.WriteAllBytes(Path.Combine(folder, "swrast_dri.so"), []);
                // The spaces around a name stay: the list is read as the OpenGL library reads it.
                folders.Add(part.Replace("*", "").Replace(name, folder));
            }

            var driver = DriverPreload.DriverFile(string.Join(':', folders));

            Assert.Equal(chosen is null ? null : Path.Combine(root, chosen, "swrast_dri.so"), driver);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
