namespace LayerFixture.Platform.Ui;

/// <summary>UI code that names the device layer above it only inside typeof.</summary>
public static class UiText
{
    public static string BridgeName() => typeof(Device.PhoneBridge).Name;
}
