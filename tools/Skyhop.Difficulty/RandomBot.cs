using KivoGame;
using Skyhop.Runs.Replay;

namespace Skyhop.Difficulty;

/// <summary>
/// A player who knows nothing: it waits a random while, presses for a random while (a tap or a
/// glide), and so on. Its deaths per 1000 units of height climbed are a rough figure for how
/// hard a chapter is to someone not looking. A random player stalls early, so the chapter is
/// played in stretches: each run starts the hero at one revival point (the ground or a
/// checkpoint's pad, where every revival of the run also puts it) and lasts until the hero
/// passes the next one or the time is up. Each life's climb counts from its revival point to
/// the highest point it reached.
/// </summary>
internal sealed class RandomBot(string contentPath, InputTrack header, int frames)
{
    public BotResult Play(int seed, float from, float until)
    {
        var random = new Random(seed);
        var track = header.Copy();
        for (var frame = 1 + random.Next(5, 90); frame < frames; frame += random.Next(5, 90))
        {
            var hold = random.Next(1, 40);
            track.Press(frame).Release(frame + hold);
            frame += hold;
        }

        track.Length = frames;
        using var session = new ReplaySession(contentPath, track, graceFrames: 0);
        var placed = false;
        var deaths = 0;
        var deathHeights = new List<float>();
        float? lifeStart = null;
        var lifeTop = float.NegativeInfinity;
        var top = float.NegativeInfinity;
        var climbed = 0f;
        session.RunToEnd(run =>
        {
            if (run.Hero is not { } hero)
            {
                return false;
            }

            if (!placed)
            {
                StretchWorld.StandOn(PlayControlModule.Instance, hero, from);
                placed = true;
                return false;
            }

            if (run.Deaths > deaths)
            {
                deaths = run.Deaths;
                deathHeights.Add(hero.Transform.LocalPosition.Y);
                climbed += lifeStart is { } start ? Math.Max(0f, lifeTop - start) : 0f;
                lifeStart = null;
                lifeTop = float.NegativeInfinity;
                return false;
            }

            var y = hero.Transform.LocalPosition.Y;
            lifeStart ??= y;
            lifeTop = Math.Max(lifeTop, y);
            top = Math.Max(top, y);
            return y >= until;
        });

        if (lifeStart is { } last)
        {
            climbed += Math.Max(0f, lifeTop - last);
        }

        return new BotResult(deaths, climbed, top, top >= until, deathHeights);
    }
}

/// <summary>One stretch played at random: its deaths, the height its lives climbed, the highest point, whether it got through, and where it died.</summary>
internal readonly record struct BotResult(int Deaths, float Climbed, float Top, bool Passed, IReadOnlyList<float> DeathHeights);
