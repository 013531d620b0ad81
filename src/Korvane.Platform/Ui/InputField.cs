using System.Globalization;
using System.Numerics;
using System.Text;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>A one-line text box. Focusing it starts an edit with the whole text selected; typed characters replace the
/// selection or go in at the caret; Backspace and Delete remove; Ctrl+V pastes, Ctrl+C copies, Ctrl+A selects all.
/// Enter, Escape or losing the focus ends the edit and calls <see cref="onEndEdit"/>. With a controller the confirm
/// button starts and ends an edit, and while editing left and right step a number by <see cref="numberStep"/>.</summary>
public sealed class InputField : Selectable
{
    private string content = "";
    private int caret, anchor;

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent;
    /// <summary>A hint shown while the text is empty and no edit runs.</summary>
    public Text? placeholder;
    /// <summary>Most characters the field holds; 0: no limit.</summary>
    public int characterLimit;
    /// <summary>How much one controller left or right changes a number while editing; 0: the controller cannot change the text.</summary>
    public float numberStep;
    /// <summary>Called with the text after every change made by typing.</summary>
    public readonly ValueEvent<string> onValueChanged = new();
    /// <summary>Called with the text when an edit ends.</summary>
    public readonly ValueEvent<string> onEndEdit = new();

    /// <summary>Checks the text when an edit ends, after <see cref="onEndEdit"/>: takes (and stores) it and returns null,
    /// or returns a short reason why it was refused, which the field then shows. Null: every text is taken.</summary>
    public Func<string, string?>? check;
    /// <summary>The text of the value stored now; a refused field goes back to it when it loses the focus.</summary>
    public Func<string>? storedText;
    /// <summary>Shown while the text is refused: the red outline round the field.</summary>
    public GameObject? refusedOutline;
    /// <summary>The line under the field that says why the text was refused.</summary>
    public Text? reasonLabel;
    /// <summary>Smallest and largest number the controller's stepping reaches.</summary>
    public float numberMin = float.NegativeInfinity, numberMax = float.PositiveInfinity;

    /// <summary>Why the shown text was refused, or null while the field shows a value it took.</summary>
    public string? refusal { get; private set; }

    /// <summary>True while an edit runs (the caret shows and typing goes here).</summary>
    public bool isEditing { get; private set; }

    /// <summary>The text; setting it does not call the events.</summary>
    public string text
    {
        get => content;
        set
        {
            content = Limit(value ?? "");
            caret = anchor = Math.Min(caret, content.Length);
            Show();
        }
    }

    /// <summary>Where the caret is, in characters from the start.</summary>
    public int caretPosition => caret;
    /// <summary>First selected character.</summary>
    public int selectionStart => Math.Min(caret, anchor);
    /// <summary>One past the last selected character.</summary>
    public int selectionEnd => Math.Max(caret, anchor);

    /// <inheritdoc />
    public override string Kind => "inputfield";

    /// <inheritdoc />
    public override string? ValueText => content;

    private string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? s[..characterLimit] : s;

    private void Show()
    {
        if (textComponent != null) textComponent.text = content;
        if (placeholder != null) placeholder.enabled = content.Length == 0 && !isEditing;
    }

    /// <inheritdoc />
    public override void OnEnable() { base.OnEnable(); Show(); }

    /// <inheritdoc />
    public override void OnDisable()
    {
        if (isEditing) EndEdit();
        GoBackIfRefused();
        ShowReason(null);
        base.OnDisable();
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsUsable && isEditing && isFocused) { caret = anchor = content.Length; }
    }

    /// <inheritdoc />
    public override void OnSelect()
    {
        base.OnSelect();
        // A controller's focus only highlights the field; its confirm button starts the edit.
        if (IsUsable && !(EventSystem.current?.showFocus ?? false)) BeginEdit();
    }

    /// <inheritdoc />
    public override void OnDeselect()
    {
        if (isEditing) EndEdit();
        GoBackIfRefused();
        base.OnDeselect();
    }

    // A refused text does not stay once the player has moved on: the field shows the stored value again, and the reason
    // line stays, saying what was kept, until the next edit.
    private void GoBackIfRefused()
    {
        if (refusal == null || storedText == null) return;
        string kept = storedText();
        string why = refusal;
        refusal = null;
        text = kept;
        if (refusedOutline != null) refusedOutline.SetActive(false);
        ShowReason($"{why} (kept {kept})");
    }

    private void ShowReason(string? line)
    {
        if (reasonLabel == null) return;
        reasonLabel.text = line ?? "";
        if (reasonLabel.gameObject.activeSelf != (line != null)) reasonLabel.gameObject.SetActive(line != null);
    }

    /// <summary>Marks the shown text as refused for a reason (null: taken), as <see cref="check"/> does at the end of an edit.</summary>
    public void SetRefusal(string? reason)
    {
        refusal = reason;
        if (refusedOutline != null) refusedOutline.SetActive(reason != null);
        ShowReason(reason);
    }

    /// <summary>Starts an edit with the whole text selected.</summary>
    public void BeginEdit()
    {
        if (isEditing) return;
        isEditing = true;
        SelectAll();
        if (refusal == null) ShowReason(null);
        Show();
    }

    /// <summary>Ends the edit and calls <see cref="onEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!isEditing) return;
        isEditing = false;
        anchor = caret;
        Show();
        onEndEdit.Invoke(content);
        if (check != null) SetRefusal(check(content));
    }

    /// <summary>Selects the whole text.</summary>
    public void SelectAll() { anchor = 0; caret = content.Length; }

    /// <inheritdoc />
    public override void OnSubmit()
    {
        if (!IsUsable) return;
        if (isEditing) EndEdit(); else BeginEdit();
    }

    /// <inheritdoc />
    public override bool OnCancel()
    {
        if (!isEditing) return false;
        EndEdit();
        return true;
    }

    /// <inheritdoc />
    public override bool OnNavigate(Vector2 direction)
    {
        if (!isEditing) return false;
        if (numberStep > 0 && direction.X != 0) StepNumber(Math.Sign(direction.X));
        return true; // an edit keeps the focus
    }

    private void StepNumber(int sign)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!NumberText.TryParse(content, out double v)) return;
        int decimals = Decimals(numberStep);
        v = Math.Clamp(Math.Round(v + sign * (double)numberStep, decimals, MidpointRounding.AwayFromZero), numberMin, numberMax);
        content = Limit(v.ToString("0." + new string('#', Math.Max(decimals, 1)), culture));
        caret = anchor = content.Length;
        Show();
        onValueChanged.Invoke(content);
    }

    private static int Decimals(float step)
    {
        var s = ((decimal)step).ToString(CultureInfo.InvariantCulture);
        int dot = s.IndexOf('.');
        return dot < 0 ? 0 : s.Length - dot - 1;
    }

    /// <summary>Seconds an editing key (Backspace, Delete, the arrows) is held before it repeats.</summary>
    public const float RepeatDelay = 0.45f;
    /// <summary>Seconds between repeats of a held editing key.</summary>
    public const float RepeatInterval = 0.05f;

    private Key repeating;
    private float nextRepeat;

    /// <summary>Applies this frame's keyboard to the edit: typed text, editing keys, paste and the keys that end the edit.</summary>
    internal void ProcessKeyboard(DeviceState now, DeviceState before)
    {
        if (!isEditing) return;
        float t = Korvane.Platform.Core.Time.unscaledTime;
        // A held editing key repeats, as in any text box.
        bool Down(Key k)
        {
            if (now.Key(k) && !before.Key(k))
            {
                if (k is Key.Backspace or Key.Delete or Key.LeftArrow or Key.RightArrow) { repeating = k; nextRepeat = t + RepeatDelay; }
                return true;
            }
            if (k != repeating || !now.Key(k) || t < nextRepeat) return false;
            nextRepeat = t + RepeatInterval;
            return true;
        }
        bool ctrl = now.Key(Key.Control) || now.Key(Key.Command);
        bool changed = false;
        if (ctrl && Down(Key.A)) SelectAll();
        else if (ctrl && Down(Key.C)) { if (selectionEnd > selectionStart) Clipboard.text = content[selectionStart..selectionEnd]; }
        else if (ctrl && Down(Key.V)) changed |= Insert(Clipboard.text);
        else if (!ctrl && now.typed.Length > 0) changed |= Insert(now.typed);
        if (Down(Key.Backspace)) changed |= Erase(-1);
        if (Down(Key.Delete)) changed |= Erase(1);
        if (Down(Key.LeftArrow)) caret = anchor = selectionEnd > selectionStart ? selectionStart : Math.Max(0, caret - 1);
        if (Down(Key.RightArrow)) caret = anchor = selectionEnd > selectionStart ? selectionEnd : Math.Min(content.Length, caret + 1);
        if (Down(Key.Home)) caret = anchor = 0;
        if (Down(Key.End)) caret = anchor = content.Length;
        if (changed) { Show(); onValueChanged.Invoke(content); }
        if (Down(Key.Return) || Down(Key.PadEnter) || Down(Key.Escape)) EndEdit();
    }

    private bool Insert(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s) if (ch >= ' ' && ch != '\u007f') sb.Append(ch);
        if (sb.Length == 0 && selectionEnd == selectionStart) return false;
        var result = content[..selectionStart] + sb + content[selectionEnd..];
        int at = selectionStart + sb.Length;
        if (characterLimit > 0 && result.Length > characterLimit)
        {
            int room = Math.Max(0, characterLimit - (content.Length - (selectionEnd - selectionStart)));
            sb.Length = Math.Min(sb.Length, room);
            result = content[..selectionStart] + sb + content[selectionEnd..];
            at = selectionStart + sb.Length;
        }
        content = result;
        caret = anchor = at;
        return true;
    }

    private bool Erase(int dir)
    {
        if (selectionEnd > selectionStart)
        {
            int s = selectionStart;
            content = content[..s] + content[selectionEnd..];
            caret = anchor = s;
            return true;
        }
        if (dir < 0 && caret > 0) { content = content.Remove(caret - 1, 1); caret = anchor = caret - 1; return true; }
        if (dir > 0 && caret < content.Length) { content = content.Remove(caret, 1); return true; }
        return false;
    }
}
