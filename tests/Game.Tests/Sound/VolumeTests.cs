/*
 * Checks the music and effects volumes of SoundManager, set by call, from stored values and
 * through the slider in the settings popup. What is heard is the sound's own volume times the
 * setting, or zero when the sound switch is off. SoundManager holds the settings as fractions from
 * 0 to 1, while PlayerPrefs holds whole percents, so 0.25 is stored as 25.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Sound;

/// <summary>The music and effects volumes under the sound switch: stored, heard at once, kept over a restart.</summary>
public class VolumeTests
{
    /// <summary>
    /// In the first row music is 0.3 * 50 / 100 = 0.15 and the button 1 * 40 / 100 = 0.4. In the
    /// last row the switch makes both silent, yet 80 is still stored for each.
    /// </summary>
    [Theory]
    [InlineData(true, 50, 40, 0.15f, 0.4f)]
    [InlineData(true, 0, 100, 0f, 1f)]
    [InlineData(false, 80, 80, 0f, 0f)]
    public void Volumes_scale_the_music_and_the_effects_and_the_sound_switch_stays_the_master(
        bool soundOn, int music, int effects, float bgm, float button)
    {
        using var g = new GameFixture();
        g.ToMenu();
        var sm = SoundManager.Instance;
        // Switched off before the volumes are set, so a setter must store its value without making
        // the music audible again.
        if (!soundOn) sm.SoundOff();
        sm.SetMusicVolume(music / 100f);
        sm.SetEffectsVolume(effects / 100f);
        // the title music plays at 0.3 of full
        Assert.Equal(bgm, sm.bgmaudio!.Volume, 3);
        int from = g.World.Audio.Recorder!.Count;
        sm.PlaySE(SoundManager.SE.BUTTON, 1f);
        g.Host.Step();
        var played = Assert.Single(g.World.Audio.Recorder!.Skip(from), r => r.Clip == "se_button");
        Assert.Equal(button, played.Volume, 3);
        Assert.Equal(music, PlayerPrefs.GetInt(GlobalStatic.PREF_MUSIC_VOLUME, 100));
        Assert.Equal(effects, PlayerPrefs.GetInt(GlobalStatic.PREF_EFFECTS_VOLUME, 100));
    }

    [Fact]
    public void Stored_volumes_apply_from_the_start_and_survive_the_sound_switch()
    {
        using var g = new GameFixture(new GameSetup
        {
            BeforeBoot = _ =>
            {
                PlayerPrefs.SetInt(GlobalStatic.PREF_MUSIC_VOLUME, 25);
                PlayerPrefs.SetInt(GlobalStatic.PREF_EFFECTS_VOLUME, 60);
            },
        });
        g.ToMenu();
        var sm = SoundManager.Instance;
        Assert.Equal(0.25f, sm.fMusicVolume, 3);
        Assert.Equal(0.6f, sm.fEffectsVolume, 3);
        Assert.Equal(0.3f * 0.25f, sm.bgmaudio!.Volume, 3);
        sm.SoundOff();
        Assert.Equal(0f, sm.bgmaudio.Volume);
        sm.SoundOn();
        // The switch restores the scaled volume, 0.3 * 0.25 = 0.075, and not the full 0.3.
        Assert.Equal(0.3f * 0.25f, sm.bgmaudio.Volume, 3);
    }

    [Fact]
    public void Dragging_a_slider_is_heard_at_once_and_stored_when_let_go()
    {
        using var g = new GameFixture();
        g.ToMenu();
        var t = Resources.Load<Template>(CollectionScene.PATH_SETTING)!;
        var popup = GameObject.Instantiate(t, UIManager.Instance!.Transform).GetComponent<PopupSetting>()!;
        g.Host.RunSeconds(1f);
        var slider = popup.sliderMusic!;
        var track = slider.rtTrack!;
        var r = track.Rect;
        // Turns a fraction of the track's width into the point to press: 0 is the left edge of its
        // rectangle and 1 the right, carried through the track's world matrix.
        System.Numerics.Vector2 At(float f) => System.Numerics.Vector2.Transform(
            new System.Numerics.Vector2(r.X + r.Width * f, 0), track.Transform.WorldMatrix);

        var start = At(0.9f);
        g.Host.Press(start.X, start.Y); g.Host.Step();
        var mid = At(0.2f);
        g.Host.Move(mid.X, mid.Y); g.Host.Steps(3);
        Assert.Equal(0.2f, SoundManager.Instance.fMusicVolume, 2);
        Assert.Equal(0.3f * 0.2f, SoundManager.Instance.bgmaudio!.Volume, 2);
        // The pointer is still down: the music already follows the slider, but the stored value
        // stays at 100 until the release.
        Assert.Equal(100, PlayerPrefs.GetInt(GlobalStatic.PREF_MUSIC_VOLUME, 100));
        g.Host.Release(); g.Host.Step();
        Assert.Equal(20, PlayerPrefs.GetInt(GlobalStatic.PREF_MUSIC_VOLUME, 100));
        Assert.Equal("20%", slider.textValue!.Value);
    }
}
