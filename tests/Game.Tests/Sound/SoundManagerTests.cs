/*
 * Checks what SoundManager sends to the audio system: which clip starts, how often, and with what
 * volume, pan and mute. Tests call the manager or play the game, then read either the world's
 * recorder, which gains an entry for each sound started, or the live AudioSource objects under the
 * manager. The sound setting works through volume and is stored in PlayerPrefs, while the advert
 * mute is a separate flag on the sources.
 */
using System.Numerics;
using Ringwing.Engine;
using Ringwing.Tests.Playfield;

namespace Ringwing.Tests.Sound;

/// <summary>Effects, music, the sound setting and the advert mute, heard through the recorder.</summary>
public class SoundManagerTests
{
    /// <summary>
    /// Pass the recorder's count from before an action to get only the sounds started after it.
    /// </summary>
    private static List<AudioSystem.PlayRecord> Since(World w, int from) => w.Audio.Recorder!.Skip(from).ToList();

    [Fact]
    public void Go_plays_once_per_change_to_straight_flight_and_velto_once_per_orbit_panned_by_the_ship()
    {
        using var run = new PlayfieldRun();
        var rec = run.World.Audio.Recorder!;
        int start = rec.Count;
        run.StartRun();
        Assert.Single(Since(run.World, start), r => r.Clip == "se_go");
        run.ClearField();
        // The ship is moved off centre so that a missing pan would be noticed.
        run.Player.Transform.LocalPosition = new Vector3(100, run.Player.Transform.LocalPosition.Y, 0);
        var S = run.ShipPos;
        run.PlaceRing(S.X + 60, S.Y + 60);
        run.Host.Steps(5);

        int before = rec.Count;
        run.Host.Press(360, 300);
        run.Host.Steps(20);
        // The press is held for 20 frames of orbit, yet velto may start only once.
        var velto = Assert.Single(Since(run.World, before), r => r.Clip == "se_velto");
        Assert.InRange(velto.Pan, 0.45f, 0.6f);
        Assert.Equal(0f, velto.SpatialBlend);
        Assert.DoesNotContain(Since(run.World, before), r => r.Clip == "se_go");

        before = rec.Count;
        run.Host.Release();
        run.Host.Steps(20);
        var go = Assert.Single(Since(run.World, before), r => r.Clip == "se_go");
        // The ship's pan is read up to 20 frames after the sound started, so the two are compared
        // to one decimal only.
        Assert.Equal(run.Player.fPanStereo, go.Pan, 1);
        Assert.Equal(1f, go.Volume);
    }

    [Fact]
    public void Each_effect_has_its_own_object_that_goes_when_the_clip_ends()
    {
        using var run = new PlayfieldRun();
        var sm = SoundManager.Instance;
        // A baseline is used because the manager may have children besides the effects.
        int children = sm.Transform.ChildCount;
        sm.PlaySE(SoundManager.SE.BUTTON, 1f);
        sm.PlayStereoSE(SoundManager.SE.STAR, -0.5f, 1f);
        Assert.Equal(children + 2, sm.Transform.ChildCount);
        // An effect's object carries the name of its SE member, which is how it is found here.
        var button = sm.Transform.Find("BUTTON")!.GameObject.GetComponent<AudioSource>()!;
        Assert.Equal(1f, button.SpatialBlend);
        Assert.False(button.Loop);
        var star = sm.Transform.Find("STAR")!.GameObject.GetComponent<AudioSource>()!;
        Assert.Equal(0f, star.SpatialBlend);
        Assert.Equal(-0.5f, star.PanStereo);
        float longest = Math.Max(button.Clip!.Length, star.Clip!.Length);
        run.Host.RunSeconds(longest + 0.1f);
        Assert.Equal(children, sm.Transform.ChildCount);
    }

    [Fact]
    public void With_sound_off_music_starts_silent_and_comes_back_at_its_volume()
    {
        using var run = new PlayfieldRun();
        var sm = SoundManager.Instance;
        sm.SoundOff();
        // The default of 1 is the opposite of the expected value, so a missing key fails the
        // check; the read after SoundOn uses 0 for the same reason.
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 1));
        sm.PlayBGM(SoundManager.BGM.TITLE, 0.3f, true);
        // Music started with sound off really plays, at volume zero, and the 0.3 asked for is
        // remembered. That lets SoundOn bring it back without another PlayBGM.
        Assert.Equal(0f, sm.bgmaudio!.Volume);
        Assert.True(sm.bgmaudio.IsPlaying);
        Assert.Equal("bgm_title", sm.bgmaudio.Clip!.Name);
        sm.PlaySE(SoundManager.SE.BUTTON, 1f);
        Assert.Equal(0f, run.World.Audio.Recorder![^1].Volume);
        sm.SoundOn();
        Assert.Equal(1, PlayerPrefs.GetInt(GlobalStatic.PREF_SOUND_ON, 0));
        Assert.Equal(0.3f, sm.bgmaudio.Volume);
    }

    /// <summary>
    /// SoundOff reaches the music and effects started later; an effect already playing keeps the
    /// volume it began with.
    /// </summary>
    [Fact]
    public void Switching_sound_off_leaves_a_playing_effect_alone()
    {
        using var run = new PlayfieldRun();
        var sm = SoundManager.Instance;
        sm.PlaySE(SoundManager.SE.REWARD, 1f);
        var src = sm.Transform.Find("REWARD")!.GameObject.GetComponent<AudioSource>()!;
        sm.SoundOff();
        Assert.Equal(1f, src.Volume);
    }

    [Fact]
    public void The_advert_mute_silences_music_and_playing_effects_without_touching_volumes()
    {
        using var run = new PlayfieldRun();
        var sm = SoundManager.Instance;
        sm.PlayBGM(SoundManager.BGM.GAME, 0.4f, true);
        sm.PlaySE(SoundManager.SE.REWARD, 1f);
        var effect = sm.Transform.Find("REWARD")!.GameObject.GetComponent<AudioSource>()!;
        sm.AdsMuteSound(true);
        Assert.True(sm.bgmaudio!.Mute);
        Assert.True(effect.Mute);
        // An effect started during the mute has to be muted too, not only those playing when it
        // began.
        sm.PlaySE(SoundManager.SE.BUTTON, 1f);
        Assert.True(run.World.Audio.Recorder![^1].Mute);
        sm.AdsMuteSound(false);
        Assert.False(sm.bgmaudio.Mute);
        Assert.False(effect.Mute);
        Assert.Equal(0.4f, sm.bgmaudio.Volume);
        Assert.Equal(1f, effect.Volume);
    }

    [Fact]
    public void The_menu_and_the_run_each_start_their_loop()
    {
        using var run = new PlayfieldRun();
        var rec = run.World.Audio.Recorder!;
        var title = rec.Last(r => r.Clip == "bgm_title");
        Assert.True(title.Loop);
        Assert.Equal(0.3f, title.Volume);
        run.StartRun();
        var game = rec.Last(r => r.Clip == "bgm_game");
        Assert.True(game.Loop);
        Assert.Equal(0.4f, game.Volume);
        Assert.Equal("bgm_game", SoundManager.Instance.bgmaudio!.Clip!.Name);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Mute_starts_silent_without_changing_the_stored_setting(bool mute, bool soundOn)
    {
        using var g = new GameFixture(new GameSetup { Mute = mute });
        g.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 300);
        Assert.Equal(soundOn, SoundManager.Instance.bSoundOn);
        // Neither case may write the key: a muted launch that stored its state would leave the
        // next launch silent as well.
        Assert.False(PlayerPrefs.HasKey(GlobalStatic.PREF_SOUND_ON));
        Assert.Equal(soundOn ? 0.3f : 0f, SoundManager.Instance.bgmaudio!.Volume);
    }

    [Fact]
    public void A_stored_setting_of_off_is_read_on_the_first_frame()
    {
        // The saved file exists before the game boots, so the setting has to come from storage and
        // not from a call to SoundOff.
        using var g = new GameFixture(new GameSetup
        {
            Files = new Dictionary<string, string>
            {
                [KeyValueStore.FileName] = "{\"strings\":{},\"ints\":{\"PREF_SOUND_ON\":0}}",
            },
        });
        g.Host.RunUntil(() => GameManager.GetGameState() == GameState.Menu, 300);
        Assert.False(SoundManager.Instance.bSoundOn);
        Assert.Equal(0f, SoundManager.Instance.bgmaudio!.Volume);
    }
}
