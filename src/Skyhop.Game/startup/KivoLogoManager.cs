using System.Collections;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The splash of the first scene: shows <see cref="logos"/> one after the other, each hidden,
/// faded in, held and faded out, then switches on <see cref="loaddata"/>, whose logic picks
/// the next scene. The version check of the shipped datasheet starts beside it and goes on
/// across the scene change. Every wait is real time, so nothing the game does to its clock
/// stretches the splash.
/// </summary>
public class KivoLogoManager : Component
{
    public LogoStruct?[] logos = [];
    public SceneObject? loaddata;

    protected override void Start()
    {
        StartTask(ShowLogos());
        SupportRootModule.Instance.GetModule<AppVersionModule>().StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
    }

    private IEnumerator ShowLogos()
    {
        // A scene that gives no list at all shows no logos rather than stopping the start-up.
        var logos = this.logos ?? [];

        // Every logo waits its turn hidden, not only the one whose turn it is, so no later logo shows through an earlier one.
        foreach (var ls in logos)
        {
            ls?.animation?.Fade(0f, 0f);
        }

        for (var i = 0; i < logos.Length; i++)
        {
            if (logos[i] is not { } ls)
            {
                continue;
            }

            // A logo whose fade lost its reference still takes its time, so the splash keeps its length.
            var fade = ls.animation;
            if (fade is null)
            {
                Log.Error($"KivoLogoManager: logo {i} on '{Name}' has no fade component; it shows nothing for its time");
            }

            fade?.Fade(0f, 0f);
            yield return new WaitForSecondsRealtime(ls.start_delay);
            fade?.Fade(ls.fadein, 1f);
            yield return new WaitForSecondsRealtime(ls.fadein + ls.dur);
            fade?.Fade(ls.fadeout, 0f);
            yield return new WaitForSecondsRealtime(ls.fadeout);
        }

        if (loaddata is null)
        {
            Log.Error($"KivoLogoManager: '{Name}' has no pre-loader object to switch on; the game stays on the logos");
            yield break;
        }

        // With hot update on, the scenes after the logos are built from the loaded assembly: none may start before the run that loads it ends.
        while (AppDomainModule.HandOffWaits)
        {
            yield return null;
        }

        AppDomainModule.HandOff();
        loaddata.SetActive(true);
    }
}
