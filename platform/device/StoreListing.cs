using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>An app's page in the phone's store: who makes it, how it is rated, its icon (null: a lettered tile) and a few words about it.</summary>
public sealed record StoreListing(string Package, string Name, string Developer, float Rating, int Reviews, string Category, Picture? Icon, string About = "")
{
    /// <summary>The rating as the page prints it: "4.6 ★".</summary>
    public string RatingText => Rating.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " \u2605";

    /// <summary>The number of reviews as the page prints it: "2,841 reviews".</summary>
    public string ReviewsText => Reviews.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + (Reviews == 1 ? " review" : " reviews");
}
