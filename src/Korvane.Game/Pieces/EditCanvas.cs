using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Pieces;

/// <summary>The hint panel that floats at the piece aimed at for editing and faces the camera: "edit" while a piece can
/// be edited, "confirm" and "reset" while an edit is open.</summary>
public sealed class EditCanvas : Behaviour
{
    /// <summary>The panel; the last one created.</summary>
    public static EditCanvas? instance;

    /// <summary>Shown while a piece can be edited.</summary>
    public GameObject? editHelper;
    /// <summary>Shown while an edit is open.</summary>
    public GameObject? confirmHelper;
    /// <summary>Shown while an edit is open.</summary>
    public GameObject? resetHelper;
    /// <summary>The screen rectangle holding the hints; it follows the panel's place on the screen.</summary>
    public RectTransform? screenAnchor;

    static EditCanvas() => ResetRegistry.Register(ResetStatics);

    /// <summary>Forgets the panel, for a new scene.</summary>
    public static void ResetStatics() => instance = null;

    /// <inheritdoc />
    public override void Awake() => instance = this;

    /// <inheritdoc />
    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var camPos = cam.transform.position;
        var to = transform.position - camPos;
        if (to.LengthSquared() > 1e-8f) transform.rotation = Euler.LookRotation(to, Vector3.UnitY);
        if (screenAnchor == null) return;
        // Hints are screen text; they sit where the panel shows on the screen and hide when it is behind the camera.
        var p = cam.WorldToScreenPoint(transform.position);
        bool visible = p.Z > 0;
        if (screenAnchor.gameObject.activeSelf != visible) screenAnchor.gameObject.SetActive(visible);
        // Screen pixels, while the hints' canvas lays out in scaled pixels.
        if (visible) screenAnchor.anchoredPosition = new Vector2(p.X, Screen.height - p.Y) / Canvas.scaleFactor;
    }

    /// <summary>Moves the panel to a piece and shows the edit hint.</summary>
    public static void ShowEdit(Building piece)
    {
        var c = instance;
        if (!c.Exists()) return;
        c!.transform.position = piece.transform.position;
        Show(c.editHelper, true);
        Show(c.confirmHelper, false);
        Show(c.resetHelper, false);
    }

    /// <summary>Moves the panel to a piece, if there is one, and shows the confirm and reset hints.</summary>
    public static void ShowConfirm(Building? piece)
    {
        var c = instance;
        if (!c.Exists()) return;
        if (piece.Exists()) c!.transform.position = piece!.transform.position;
        Show(c!.editHelper, false);
        Show(c.confirmHelper, true);
        Show(c.resetHelper, true);
    }

    /// <summary>Hides all three hints.</summary>
    public static void Hide()
    {
        var c = instance;
        if (!c.Exists()) return;
        Show(c!.editHelper, false);
        Show(c.confirmHelper, false);
        Show(c.resetHelper, false);
    }

    private static void Show(GameObject? go, bool show)
    {
        if (go.Exists() && go!.activeSelf != show) go.SetActive(show);
    }
}
