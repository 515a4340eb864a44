using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// One-channel textures drawn as white with that channel for alpha (the font's coverage): the
/// graphics context is told to read such a texture's channels as (1, 1, 1, red), which a
/// desktop OpenGL 3.3 context does for any texture. The window library does not offer it, so
/// the one call is made here (<see cref="GlNative"/>).
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>True when the window's context can show a one-channel texture as white and alpha.</summary>
    public static bool CanShow() =>
        Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 && GlNative.TexParameters() is not null;

    /// <summary>Has texture <paramref name="id"/> read as (1, 1, 1, red); false when the call could not be found.</summary>
    public static bool ShowAsWhite(uint id)
    {
        var set = GlNative.TexParameters();
        if (set is null) return false;
        var channels = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(id);
        set(Texture2D, TextureSwizzleRgba, channels);
        Rlgl.DisableTexture();
        return true;
    }
}
