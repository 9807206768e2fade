using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests;

/// <summary>A player who has just opened a chapter, or been revived, gets time to look around before anything can reach his hero.</summary>
public sealed class ChapterStartTests
{
    // Five seconds of play at 60 frames a second.
    private const int QuietFrames = 300;

    // Every chapter with every hero: their speeds differ, so each runs another path through the start.
    public static TheoryData<string, string> ChaptersAndHeroes()
    {
        var cases = new TheoryData<string, string>();
        for (var chapter = 1; chapter <= 6; chapter++)
        {
            for (var hero = 1; hero <= 6; hero++)
            {
                cases.Add($"{chapter}", $"{hero}");
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(ChaptersAndHeroes))]
    public void A_hero_left_alone_at_the_chapters_start_lives_through_the_first_five_seconds(string chapter, string hero)
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var untouched = new InputTrack(chapter, hero, "zh-Hans") { Length = QuietFrames };

        using var session = new ReplaySession(content, untouched, graceFrames: 0);
        session.RunToEnd(run => run.Deaths > 0);

        Assert.True(session.Run.Deaths == 0, $"the hero died {session.Run.PlayFrames} frames in, at ({session.Run.Hero?.Transform.Position.X}, {session.Run.HeroHeight})");
        Assert.Equal(QuietFrames, session.Run.PlayFrames);
    }

    [Theory]
    [MemberData(nameof(ChaptersAndHeroes))]
    public void A_hero_revived_at_any_checkpoint_and_left_alone_stays_on_its_pad(string chapter, string hero)
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var untouched = new InputTrack(chapter, hero, "zh-Hans") { Length = InputTrack.MaxFrames };

        using var session = new ReplaySession(content, untouched, graceFrames: 0);
        session.RunToEnd(run => run.PlayFrames > 1);
        session.World.MakeCurrent();
        var checkpoints = CheckpointsByPiece(session.World);
        Assert.NotEmpty(checkpoints);

        var failures = new List<string>();
        foreach (var (piece, ckpt) in checkpoints)
        {
            // Saved the way a paid checkpoint is, then revived there as after a death.
            NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, [ckpt, 0]);
            var revivedAt = PlayControlModule.Instance.ckptYPosition;
            var deaths = session.Run.Deaths;
            ((CharacterMoving)session.Run.Hero!.GetComponent<KivoBehaviourCreator>()!.Logic).BackToLive();
            for (var frame = 0; frame < QuietFrames && session.Run.Deaths == deaths; frame++)
            {
                session.Step();
            }

            var heroAt = session.Run.Hero!.Transform.LocalPosition;
            if (session.Run.Deaths != deaths || MathF.Abs(heroAt.Y - revivedAt) > 2f)
            {
                failures.Add($"{piece}: revived at {revivedAt}, after {QuietFrames} frames at ({heroAt.X}, {heroAt.Y}), {session.Run.Deaths - deaths} deaths");
            }
        }

        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    // One checkpoint object of each checkpoint piece, bottom up; far pieces are inactive, so all are searched.
    private static List<(string Piece, SceneObject Ckpt)> CheckpointsByPiece(World world)
    {
        var found = new SortedDictionary<float, (string, SceneObject)>();
        foreach (var obj in world.AllObjects(includeInactive: true))
        {
            if (!obj.CompareTag("radishCkpt"))
            {
                continue;
            }

            var piece = obj.Transform;
            for (var i = 0; i < 4 && piece.Parent is not null; i++)
            {
                piece = piece.Parent;
            }

            found.TryAdd(piece.LocalPosition.Y, (piece.SceneObject.Name, obj));
        }

        return [.. found.Values];
    }
}
