namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One property a settings file may hold, declared by the layer (or the app) that reads it.
/// </summary>
/// <param name="Name">The property's name in the file, exactly as written there.</param>
/// <param name="Kind">The form its value must take.</param>
/// <param name="Default">The value when no file gives it (a text's; a list's is empty); an empty text when null.</param>
public sealed record SettingDeclaration(string Name, SettingKind Kind, string? Default = null)
{
    public static SettingDeclaration Text(string name, string? defaultValue = null) => new(name, SettingKind.Text, defaultValue);
    public static SettingDeclaration Address(string name) => new(name, SettingKind.Address);
    public static SettingDeclaration Texts(string name) => new(name, SettingKind.Texts);
}
