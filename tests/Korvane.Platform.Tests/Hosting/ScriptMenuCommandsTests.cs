/*
 * Plays short scripts against real widgets and checks the commands by their effects: click counts,
 * ended edits, the mouse position and the snapshot's widget list. The click tests rely on the
 * EventSystem made in the constructor. RunAll drives the frames: BeforeFrame, the frame itself and
 * AfterFrame, until BeforeFrame returns false, then Finish. Malformed lines fail earlier, in
 * Parse.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>The script's menu commands: pointer, click and type, and the snapshot's widget list.</summary>
public class ScriptMenuCommandsTests
{
    public ScriptMenuCommandsTests()
    {
        // The reset comes first so that it cannot undo the two steps after it; rethrowing lets an
        // exception inside a component hook fail the test.
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    private static void RunAll(ScriptRunner s)
    {
        while (s.BeforeFrame()) { FrameLoop.RunFrame(1f / 60f); s.AfterFrame(); }
        s.Finish();
    }

    [Theory]
    [InlineData("pointer 10")]
    [InlineData("pointer a b")]
    [InlineData("click")]
    [InlineData("type")]
    public void Bad_menu_lines_name_the_line(string line)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("frames 1\n" + line + "\n", "m.txt"));
        Assert.StartsWith("m.txt:2: ", e.Message);
    }

    [Fact]
    public void Click_presses_the_labelled_widget_type_fills_the_focused_field_and_enter_ends_the_edit()
    {
        var canvas = UiFactory.CreateCanvas("Menu");
        int clicks = 0;
        WidgetFactory.CreateButton(canvas.transform, "Go", "Key Bindings", new Vector2(0.5f), new Vector2(0, -100), new Vector2(200, 40)).onClick.AddListener(() => clicks++);
        var field = WidgetFactory.CreateInputField(canvas.transform, "Name", "Name", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 40));
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        // Labels and typed text run to the end of the line, spaces included. Enter is tapped after
        // the typing, so the edit ends once, with the full text.
        RunAll(ScriptRunner.Parse("frames 1\nclick Key Bindings\nclick Name\ntype a b\ntap key.Enter\npointer 3 4\nframes 1\n"));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "a b" }, ended);
        Assert.Equal(new Vector2(3, 4), RawInput.Current.mousePosition);

        var ui = Snapshot.UiSection();
        Assert.Equal(2, ui.Count);
        Assert.Equal("button", (string)ui[0]!["kind"]!);
        Assert.Equal("Key Bindings", (string)ui[0]!["label"]!);
        // The rect is x, y, width and height from the bottom left. With the centre of a 1280 x 720
        // screen at (640, 360), x = 640 - 100 = 540 and y = 360 - 100 - 20 = 240.
        Assert.Equal(new[] { 540.0, 240, 200, 40 }, ui[0]!["rect"]!.AsArray().Select(n => (double)n!));
        Assert.Equal("inputfield", (string)ui[1]!["kind"]!);
        Assert.Equal("a b", (string?)ui[1]!["value"]);
        // Enter ended the edit but left the focus on the field.
        Assert.True((bool)ui[1]!["focused"]!);
    }

    [Fact]
    public void Click_on_a_missing_hidden_or_doubled_label_stops_the_script_naming_it()
    {
        var canvas = UiFactory.CreateCanvas("Menu");
        var hidden = WidgetFactory.CreateButton(canvas.transform, "A", "Hidden", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40));
        hidden.gameObject.SetActive(false);
        WidgetFactory.CreateButton(canvas.transform, "B", "Twice", new Vector2(0.5f), new Vector2(0, 100), new Vector2(100, 40));
        WidgetFactory.CreateButton(canvas.transform, "C", "Twice", new Vector2(0.5f), new Vector2(0, 200), new Vector2(100, 40));
        // An inactive widget is reported just like a missing one, and a doubled label is refused
        // instead of pressing the first match.
        foreach (var (label, says) in new[] { ("Hidden", "no shown, usable widget"), ("Missing", "no shown, usable widget"), ("Twice", "2 shown widgets") })
        {
            var e = Assert.Throws<ScriptException>(() => RunAll(ScriptRunner.Parse($"frames 1\nclick {label}\n", "m.txt")));
            Assert.Equal($"m.txt:2: click: {says} labelled \"{label}\"", e.Message);
        }
    }
}
