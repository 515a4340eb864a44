using Glimmerkin.Platform.Engine;

namespace Glimmerkin.App;

/// <summary>The app's behaviour classes (app/, ads/, screens/, services/), listed by the build; the program hands them to the host.</summary>
[BehaviorCatalog]
public static partial class AppBehaviors;
