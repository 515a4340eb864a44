using System.Text.Json;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// What the phone's own apps know of the world: the store's app pages and the client's places.
/// It is app data (<see cref="AssetName"/> under assets/): the store's page of our own app takes
/// its name and package from the app itself and the rest from "thisApp"; the other pages are
/// listed under "apps", the places under "places". Without the file the store and the client
/// show plain pages for what they are asked.
/// </summary>
public sealed class PhoneCatalog
{
    public const string AssetName = "phone/catalog.json";

    // Plain arrays in file order, looked through from the end, so that a later entry of a package
    // or place wins: the file holds a handful, and tables by name would each cost the start their types.
    private StoreListing[]? _apps;
    private PlaceListing[]? _places;
    private StoreListing? _thisApp;

    /// <summary>A catalog that knows nothing.</summary>
    public static PhoneCatalog Empty => new();

    /// <summary>
    /// Reads the catalog of <paramref name="assetsFolder"/>; an absent file is an empty catalog.
    /// Throws <see cref="InvalidDataException"/> naming the file and the entry when it is malformed.
    /// </summary>
    public static PhoneCatalog Load(string assetsFolder, AppInfo app)
    {
        var catalog = new PhoneCatalog();
        var path = Path.Combine(assetsFolder, AssetName);
        if (!File.Exists(path)) return catalog;
        try
        {
            using var doc = JsonText.Parse(BoundedFile.ReadAllText(path, BoundedFile.SmallFileLimit));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("expected an object");
            if (root.TryGetProperty("thisApp", out var self))
                catalog._thisApp = Listing(self, assetsFolder, app.Identifier, app.ProductName, "thisApp");
            // Plain loops over the lists, counting: an iterator of (item, index) pairs would make
            // the start build its class and a tuple type for one small file.
            if (root.TryGetProperty("apps", out var apps))
            {
                var i = 0;
                var read = new StoreListing[AsList(apps, "apps").GetArrayLength()];
                foreach (var e in apps.EnumerateArray())
                {
                    var at = Item(e, "apps", i);
                    read[i++] = Listing(e, assetsFolder, Text(e, "package", at), Text(e, "name", at), at);
                }
                catalog._apps = read;
            }
            if (root.TryGetProperty("places", out var places))
            {
                var i = 0;
                var read = new PlaceListing[AsList(places, "places").GetArrayLength()];
                foreach (var e in places.EnumerateArray())
                {
                    var at = Item(e, "places", i);
                    read[i++] = new PlaceListing(Text(e, "place", at), Text(e, "title", at), Text(e, "creator", at), PictureOf(e, "picture", assetsFolder, at));
                }
                catalog._places = read;
            }
            return catalog;
        }
        catch (Exception e) when (e is JsonException or FormatException or FileNotFoundException or InvalidDataException or KeyNotFoundException)
        {
            throw new InvalidDataException($"{AssetName}: {e.Message}", e);
        }
    }

    /// <summary>The store's page of <paramref name="package"/>, or null when the store does not know it.</summary>
    public StoreListing? App(string package) =>
        _thisApp is { } self && self.Package == package ? self : LastApp(package);

    private StoreListing? LastApp(string package)
    {
        for (var i = (_apps?.Length ?? 0) - 1; i >= 0; i--)
            if (_apps![i].Package == package) return _apps[i];
        return null;
    }

    /// <summary>The place <paramref name="place"/>, or null when the client does not know it.</summary>
    public PlaceListing? Place(string place)
    {
        for (var i = (_places?.Length ?? 0) - 1; i >= 0; i--)
            if (_places![i].Place == place) return _places[i];
        return null;
    }

    private static StoreListing Listing(JsonElement e, string assets, string package, string name, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: expected an object");
        var rating = e.TryGetProperty("rating", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetSingle() : throw new FormatException($"{at}.rating: expected a number");
        if (rating is < 0 or > 5) throw new FormatException($"{at}.rating: expected 0 to 5");
        var reviews = e.TryGetProperty("reviews", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var count) && count >= 0
            ? count : throw new FormatException($"{at}.reviews: expected a whole number");
        var about = e.TryGetProperty("about", out _) ? Text(e, "about", at) : "";
        return new StoreListing(package, name, Text(e, "developer", at), rating, reviews, Text(e, "category", at), PictureOf(e, "icon", assets, at), about);
    }

    /// <summary><paramref name="array"/> itself; throws when it is not a list.</summary>
    private static JsonElement AsList(JsonElement array, string at) =>
        array.ValueKind == JsonValueKind.Array ? array : throw new FormatException($"{at}: expected a list");

    /// <summary>Where item <paramref name="i"/> of list <paramref name="list"/> is, for messages; throws when it is not an object.</summary>
    private static string Item(JsonElement e, string list, int i) =>
        e.ValueKind == JsonValueKind.Object ? $"{list}[{i}]" : throw new FormatException($"{list}[{i}]: expected an object");

    private static string Text(JsonElement e, string name, string at) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= BuildSettings.MaxTextLength } s
            ? s
            : throw new FormatException($"{at}.{name}: expected a text");

    private static Picture? PictureOf(JsonElement e, string name, string assets, string at)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"{at}.{name}: expected the path of a PNG under assets/");
        return Picture.Open(assets, v.GetString()!);
    }
}
