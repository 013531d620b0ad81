/*
 * Builds one MenuRig with a stored volume of 0.4 and follows clicks and a slider change through to
 * GameSound, AudioDevice and SettingsStore.
 */
using Korvane.Game.Feedback;
using Korvane.Platform.Audio;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The menus' sound: a click on any widget, and the settings page's volume slider.</summary>
public class MenuSoundTests
{
    [Fact]
    public void Menu_clicks_are_heard_and_the_volume_slider_sets_and_stores_soundVolume()
    {
        // Stored before the menu is built, so the 0.4 read back below from the slider and the
        // device comes from the store.
        _ = new MenuRig(beforeBuild: () => SettingsStore.SetFloat(GameSound.VolumeKey, 0.4f));
        var sound = EngineObject.FindObjectOfType<GameSound>()!;
        Click("Settings");
        Assert.Equal("menuClick", sound.lastPlayed);
        int clicks = sound.chosen;
        var slider = (Slider)Widget("Sound volume");
        Assert.Equal(0.4f, slider.value, 3);
        Assert.Equal(0.4f, AudioDevice.MasterVolume, 3);
        slider.value = 0.85f;
        Assert.Equal(0.85f, GameSound.Volume, 3);
        Assert.Equal(0.85f, SettingsStore.GetFloat(GameSound.VolumeKey), 3);
        Click("Back");
        // Exactly one more than after the first click: moving the slider in between must not
        // choose a sound.
        Assert.Equal(clicks + 1, sound.chosen);
    }
}
