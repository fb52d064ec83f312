/*
 * Carries out the last step of ResetAll by calling the settings, platform, ad, analytics and
 * notification classes' own resets.
 */
namespace Ringwing;

public static partial class ProcessReset
{
    static partial void ResetServices()
    {
        ServiceSettings.ResetForNewProcess();
        PlatformServices.ResetForNewProcess();
        ServiceHost.ResetForNewProcess();
        AdsADX.ResetForNewProcess();
        Analytics.ResetForNewProcess();
        NativeUtil.ResetForNewProcess();
        LocalNotificationManager.ResetForNewWorld();
    }
}
