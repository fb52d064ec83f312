/*
 * Walks the settings popup through a complete cloud round trip: sign in, save, spoil the local
 * profile, load it back, sign out. It is one long test because each stage needs the state left by
 * the one before. Cloud work takes several frames, so the test waits with RunUntil and a frame
 * limit.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Collections;

public class SettingCloudTests
{
    [Fact]
    public void Sign_in_save_load_and_sign_out_from_the_settings_on_the_local_account()
    {
        using var w = new CollectionWorld();
        UserManager.SAVE_DATA.LanguageType = 10;
        TextManager.Load(10);
        w.Ui.ButtonSetting();
        w.Host.Step();
        var s = w.Single<PopupSetting>();
        Assert.True(s.objButtonLogin!.ActiveSelf);
        Assert.False(s.objButtonLogout!.ActiveSelf);

        // the buttons follow a sign-in that completes while the popup is open
        s.ButtonLogin();
        Assert.True(w.Host.RunUntil(() => s.objButtonLogout.ActiveSelf, 60));
        Assert.False(s.objButtonLogin.ActiveSelf);

        UserManager.SAVE_DATA.CurrentStar = 77;
        UserManager.Save();
        s.ButtonSave();
        // Looked up without a step, so the indicator must be up as soon as ButtonSave returns.
        var connect = w.Single<PopupConnect>();
        Assert.Same(s.Transform, connect.Transform.Parent);
        w.Host.Step();

        // the back key does nothing while the indicator is up
        w.Host.Key(Keys.Back);
        w.Host.Step();
        Assert.True(s.Alive());
        Assert.True(w.Host.RunUntil(() => !connect.Alive(), 300));
        w.Host.Step();
        // the save went through: it has its time now
        Assert.NotEqual(0, UserManager.SAVE_DATA.LastSaveTime);
        Assert.True(s.textSaveTime!.GameObject.ActiveSelf);
        Assert.StartsWith(TextManager.GetText(TextId.LastSave) + " : ", s.textSaveTime.Value);
        var saved = w.Single<PopupText>();
        Assert.Equal(TextManager.GetText(TextId.CloudSaved), saved.textInfo!.Value);
        // Unlike the indicator, the result message hangs under the UI root and not under the
        // settings.
        Assert.Same(w.Ui.Transform, saved.Transform.Parent);
        // Closed here so that the later lookup finds only the message about loading.
        saved.ButtonOK();
        w.Host.Step();

        // Also saved locally, so the 77 that returns can only have come from the cloud copy.
        UserManager.SAVE_DATA.CurrentStar = 999;
        UserManager.Save();
        s.ButtonLoad();
        // Waits for both, the indicator gone and the stars back.
        Assert.True(w.Host.RunUntil(
            () => w.Find<PopupConnect>().Count == 0 && UserManager.SAVE_DATA.CurrentStar == 77, 300));
        w.Host.Step();
        Assert.Contains("\"CurrentStar\":77,", w.Host.World.Store!.GetString(UserManager.SAVE_KEY));
        var loaded = w.Single<PopupText>();
        Assert.Equal(TextManager.GetText(TextId.CloudLoaded), loaded.textInfo!.Value);

        // the back key takes the message first, then the settings; the title panels come back
        w.Host.Key(Keys.Back);
        w.Host.Step();
        Assert.False(loaded.Alive());
        Assert.True(s.Alive());
        s.ButtonLogout();
        w.Host.Step();
        Assert.True(s.objButtonLogin.ActiveSelf);
        w.Host.Key(Keys.Back);
        Assert.True(w.Host.RunUntil(() => !s.Alive(), 120));
        w.Host.Step();
        Assert.True(w.Ui.objUITitleCenter!.GameObject.ActiveSelf);
        Assert.True(w.Ui.objUITitleTop!.GameObject.ActiveSelf);
    }
}
