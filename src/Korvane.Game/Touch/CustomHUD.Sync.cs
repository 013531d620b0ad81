using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Storage;

namespace Korvane.Game.Touch;

public sealed partial class CustomHUD
{
    /// <summary>Largest stored offset accepted, in percent units: well off the screen already.</summary>
    public const float MaxStoredOffset = 1000f;
    /// <summary>Largest stored sprite size accepted in percent (of the screen's shorter side).</summary>
    public const float MaxStoredPercentSize = 100f;
    /// <summary>Largest stored sprite size accepted in pixels.</summary>
    public const float MaxStoredPixelSize = 4096f;

    /// <summary>Loads or saves the positions or sizes of every button and stick control of the touch layer.</summary>
    public static void SyncButtonsInfo(SyncMode mode, SyncInfo syncInfo)
    {
        foreach (var control in TouchManager.Controls)
        {
            string n = control.name;
            string posKey = n + nameof(SyncInfo.Position), sizeKey = n + nameof(SyncInfo.Size);
            if (control is TouchButtonControl b)
            {
                if (mode == SyncMode.Load)
                {
                    if (syncInfo == SyncInfo.Position) { if (TryLoad(posKey, n, IsOffset, out var o)) b.Offset = o; }
                    else if (TryLoad(sizeKey, n, v => IsSize(v, b.button.sizeUnitType), out var s)) { b.button.size = s; b.MarkDirty(); }
                }
                else if (syncInfo == SyncInfo.Position) Store(posKey, b.offset);
                else Store(sizeKey, b.button.size);
            }
            else if (control is TouchStickControl st)
            {
                string knobKey = sizeKey + "Knob", ringKey = sizeKey + "Ring";
                if (mode == SyncMode.Load)
                {
                    if (syncInfo == SyncInfo.Position) { if (TryLoad(posKey, n, IsOffset, out var o)) st.Offset = o; }
                    else if (SettingsStore.HasKey(knobKey) && SettingsStore.HasKey(ringKey)
                             && TryLoad(knobKey, n, v => IsSize(v, st.knob.sizeUnitType), out var k)
                             && TryLoad(ringKey, n, v => IsSize(v, st.ring.sizeUnitType), out var r))
                    {
                        st.knob.size = k; st.ring.size = r; st.MarkDirty();
                    }
                }
                else if (syncInfo == SyncInfo.Position) Store(posKey, st.offset);
                else { Store(knobKey, st.knob.size); Store(ringKey, st.ring.size); }
            }
        }
    }

    private static void Store(string key, Vector2 v) => SettingsStore.SetString(key, Vector2Json.Write(v));

    private static bool IsOffset(Vector2 v) => MathF.Abs(v.X) <= MaxStoredOffset && MathF.Abs(v.Y) <= MaxStoredOffset;

    private static bool IsSize(Vector2 v, TouchUnitType unit)
    {
        float max = unit == TouchUnitType.Pixels ? MaxStoredPixelSize : MaxStoredPercentSize;
        return v.X > 0 && v.Y > 0 && v.X <= max && v.Y <= max;
    }

    // A stored value that is not a usable vector leaves the control as the scene set it and is left in the store
    // as it is; only the editor's save writes the key again.
    private static bool TryLoad(string key, string control, Func<Vector2, bool> usable, out Vector2 v)
    {
        v = default;
        if (!SettingsStore.HasKey(key)) return false;
        var text = SettingsStore.GetString(key, null!);
        if (text == null)
        {
            Debug.LogWarning($"Touch layout: \"{key}\" is not stored as text; {control} keeps its place and size from the scene.");
            return false;
        }
        if (!Vector2Json.TryRead(text, out v, out var reason) || !usable(v))
        {
            if (reason.Length == 0) reason = "out of range";
            Debug.LogWarning($"Touch layout: the value of \"{key}\" is not a usable 2D vector ({reason}); {control} keeps its place and size from the scene.");
            return false;
        }
        return true;
    }
}
