using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.SaveStates;

namespace KivoGame;

/// <summary>
/// A practice of one chapter, begun from the chapter select. The chapter select is kept as a
/// save state, and the saves are swapped for a copy in memory, so whatever the practice
/// collects or reaches is written nowhere. Each flag the player sets is a save state of the
/// play; a death puts the world back at the last flag (the play's start before the first
/// flag) at once, with no revival and no advert. Leaving puts the world back at the chapter
/// select as it was and the saves in place, so nothing of the practice is kept. The session
/// lives in the world's registry and is left out of every save state: its flags outlive the
/// restores they make.
/// </summary>
public sealed class PracticeSession
{
    /// <summary>The input action that sets a flag (F and gamepad X unless rebound).</summary>
    public const string FlagAction = "flag";

    private readonly World world;
    private readonly SaveState chapterSelect;
    private readonly Prefs saves;
    private readonly Prefs scratch;
    // Only the last flag is ever gone back to, so only its state is kept.
    private SaveState? lastFlag;
    private bool restoring;

    static PracticeSession() => SharedTypes.Share(typeof(PracticeSession));

    private PracticeSession(World world, SaveState chapterSelect, Prefs saves)
    {
        this.world = world;
        this.chapterSelect = chapterSelect;
        this.saves = saves;
        scratch = saves.CopyInMemory();
    }

    /// <summary>Flags set in this play, the play's start not counted.</summary>
    public int FlagCount { get; private set; }

    /// <summary>Deaths sent back to a flag so far.</summary>
    public int Returns { get; private set; }

    /// <summary>The practice under way in <paramref name="world"/>, or null.</summary>
    public static PracticeSession? Of(World? world) => world?.Registry.Find<PracticeSession>();

    /// <summary>Whether <paramref name="world"/> (the current one when not given) is practising.</summary>
    public static bool IsOn(World? world = null) => Of(world ?? World.Current) is not null;

    /// <summary>
    /// Begins practice from the chapter select: once this frame is over, the chapter select is
    /// kept, the saves are put aside and <paramref name="startChapter"/> loads the chapter.
    /// </summary>
    public static void Begin(World world, Action startChapter)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(startChapter);
        world.RunAfterFrame(() =>
        {
            if (IsOn(world) || world.Registry.Find<Prefs>() is not { } saves)
            {
                Log.Error("Practice: cannot begin (already practising, or the world has no saves to put aside)");
                return;
            }

            var session = new PracticeSession(world, SaveState.Capture(world), saves);
            world.Registry.Set(session.scratch);
            world.Registry.Set(session);
            Log.Info("Practice: begun; nothing of it is kept");
            startChapter();
        });
    }

    /// <summary>A play of the chapter has begun: its first frame is the place to go back to until a flag is set.</summary>
    public void PlayStarted()
    {
        lastFlag = null;
        FlagCount = 0;
        Returns = 0;
        world.RunAfterFrame(() => lastFlag = SaveState.Capture(world));
    }

    /// <summary>
    /// Plants a flag where the hero stands and keeps the play as it stands at the end of this
    /// frame; nothing while the play is paused or has no hero.
    /// </summary>
    public void SetFlag()
    {
        var play = PlayControlModule.Instance;
        if (play.pauseFlag || play.currentHeroObj is not { IsDestroyed: false } hero || hero.Transform.Parent is not { } parent)
        {
            return;
        }

        PracticeFlag.Place(parent, hero.Transform.LocalPosition);
        world.RunAfterFrame(() =>
        {
            lastFlag = SaveState.Capture(world);
            FlagCount++;
            Log.Info($"Practice: flag {FlagCount} set");
        });
    }

    /// <summary>The hero touched a spike: back to the last flag once this frame is over.</summary>
    public void HeroDied()
    {
        if (restoring || lastFlag is not { } flag)
        {
            return;
        }

        restoring = true;
        world.RunAfterFrame(() =>
        {
            restoring = false;
            flag.Restore();
            Returns++;
            Log.Info(FlagCount == 0 ? "Practice: back to the start" : $"Practice: back to flag {FlagCount}");
        });
    }

    /// <summary>Ends the practice: the chapter select comes back as it was, with the saves, once this frame is over.</summary>
    public void Leave() => world.RunAfterFrame(() =>
    {
        if (Of(world) != this)
        {
            return;
        }

        chapterSelect.Restore();
        world.Registry.Set(saves);
        world.Registry.Remove<PracticeSession>();
        lastFlag = null;
        scratch.Dispose();
        Log.Info("Practice: left for the chapter select");
    });
}
