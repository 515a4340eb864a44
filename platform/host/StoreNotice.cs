using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// Tells the user once a run, in one of the phone's toasts, that the store could not be written
/// and settings will not outlast the run.
/// </summary>
internal static class StoreNotice
{
    public const string Text = "Settings cannot be saved on this device. They will not be kept after the app closes.";

    /// <summary>Shows the toast when the run's store first fails to save, or at once if it already has.</summary>
    public static void Attach(Runtime runtime)
    {
        if (runtime.Services.TryGet<Toasts>() is not { } toasts) return;
        var shown = false;
        void Show()
        {
            if (shown) return;
            shown = true;
            toasts.Show(Text);
        }
        runtime.Store.SavingFailed += Show;
        if (runtime.Store.InMemoryOnly) Show();
    }
}
