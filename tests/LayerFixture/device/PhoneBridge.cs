namespace LayerFixture.Platform.Device;

/// <summary>A type of the device layer, which sits above the UI.</summary>
public sealed class PhoneBridge;
