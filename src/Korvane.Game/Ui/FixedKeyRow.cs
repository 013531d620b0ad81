using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>One fixed key on the Controls page: its button shows the key; pressing it listens for the next key, which
/// becomes the binding unless it is refused (Escape cancels, and a key another fixed key uses is refused with a reason).</summary>
public sealed class FixedKeyRow : Behaviour
{
    private static FixedKeyRow? listening;

    static FixedKeyRow() => Korvane.Platform.Core.ResetRegistry.Register(() => listening = null);

    /// <summary>The fixed key's name.</summary>
    public string fixedKey = "";
    /// <summary>The button that shows the key and starts listening.</summary>
    public Button? button;
    /// <summary>Where a refusal is explained.</summary>
    public Text? status;

    /// <summary>True while any row listens for a key.</summary>
    public static bool AnyListening => listening.Exists();

    /// <summary>True while this row listens.</summary>
    public bool IsListening => ReferenceEquals(listening, this);

    /// <summary>Starts listening for the next key.</summary>
    public void Listen()
    {
        listening = this;
        if (status != null) status.text = $"Press a key for {GameSettings.LabelOf(fixedKey)} (Escape cancels)";
        Show();
    }

    /// <summary>Shows the key in use, or the listening prompt.</summary>
    public void Show()
    {
        var t = button?.GetComponentInChildren<Text>();
        if (t != null) t.text = IsListening ? "..." : KeyNames.Printed(FixedKeys.Get(fixedKey));
    }

    /// <summary>Takes a key for this row, as a key press while listening does.</summary>
    public void Take(Key key)
    {
        if (!IsListening) return;
        listening = null;
        if (key == Key.Escape)
        {
            if (status != null) status.text = "";
        }
        else if (GameSettings.Refusal(fixedKey, key) is { } why)
        {
            if (status != null) status.text = $"{KeyNames.Printed(key)}: {why}";
        }
        else
        {
            GameSettings.SetKey(fixedKey, key);
            if (status != null) status.text = "";
        }
        Show();
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (!IsListening) return;
        var now = RawInput.Current;
        var before = RawInput.Previous;
        for (int k = 1; k < KeyNames.Count; k++)
        {
            var key = (Key)k;
            if (KeyNames.IsSideless(key) || !now.Key(key) || before.Key(key)) continue;
            Take(key);
            return;
        }
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        if (IsListening) listening = null;
        Show();
    }
}
