using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Game.Ui;

/// <summary>Shows some objects only on the web, only on desktops or only on phones.</summary>
public sealed class PlatformDependentObjects : Behaviour
{
    /// <summary>The platform decided when the component is created.</summary>
    public Platform TargetPlatform;
    /// <summary>Shown only in a web-browser player.</summary>
    public List<GameObject> WebOnly = new();
    /// <summary>Shown only on desktops.</summary>
    public List<GameObject> PcOnly = new();
    /// <summary>Shown only on phones.</summary>
    public List<GameObject> MobileOnly = new();

    /// <inheritdoc />
    public override void Awake()
    {
        // This engine has no web-browser player, so Web never comes up here.
        TargetPlatform = Application.isMobilePlatform ? Platform.Mobile : Platform.Standalone;
        UpdateObjects(WebOnly, TargetPlatform == Platform.Web);
        UpdateObjects(PcOnly, TargetPlatform == Platform.Standalone);
        UpdateObjects(MobileOnly, TargetPlatform == Platform.Mobile);
    }

    /// <summary>Activates or deactivates every object of a list.</summary>
    public void UpdateObjects(List<GameObject> objects, bool enable)
    {
        foreach (var o in objects) if (o.Exists()) o.SetActive(enable);
    }
}
