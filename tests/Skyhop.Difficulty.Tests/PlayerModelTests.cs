/*
 * Plays the player model on stretches of chapter 1 built by Fixtures and checks how it behaves,
 * not exact figures. Tries go through PlayerModel.Try, where the seed alone must decide the
 * outcome. The last test instead drives a StretchWorld frame by frame, to show that the planner's
 * trials leave no trace in it. Every world is opened and disposed by the test that uses it.
 */
using System.Numerics;

namespace Skyhop.Difficulty.Tests;

/// <summary>The player model on chapter 1's opening floors.</summary>
public sealed class PlayerModelTests
{
    [Fact]
    public void A_seed_fixes_the_whole_try_in_any_world_and_after_any_other_try()
    {
        using var first = Fixtures.Opening(300f);
        var model = new PlayerModel(first);
        var once = model.Try(11);
        model.Try(12);
        // Seed 12 was played in between, so anything a try leaves behind in the world or the model
        // would show up here.
        var again = model.Try(11);

        using var second = Fixtures.Opening(300f);
        var elsewhere = new PlayerModel(second).Try(11);

        // Tries that played nothing would also be equal, so the comparisons below mean something
        // only once frames and presses were counted.
        Assert.True(once.Frames > 0 && once.Presses > 0, $"the try played nothing: {once}");
        Assert.Equal(once, again);
        Assert.Equal(once, elsewhere);
    }

    [Fact]
    public void With_nothing_that_can_kill_every_try_gets_through()
    {
        using var world = Fixtures.Opening(60f, Fixtures.NoHazards);
        var model = new PlayerModel(world);
        var figures = new StretchFigures(world.Stretch);
        for (var seed = 0; seed < 6; seed++)
        {
            figures.Add(model.Try(seed), world.Tower);
        }

        // Six passes in six tries give a chance of exactly 1, and (1 - 1) / 1 = 0 expected deaths.
        Assert.Equal(1.0, figures.PassChance);
        Assert.Equal(0.0, figures.ExpectedDeaths);
    }

    [Fact]
    public void A_hazard_that_drops_in_from_above_the_screen_kills_more_than_the_same_one_seen_coming()
    {
        int Deaths(bool seen)
        {
            // High enough that the way through is not done before the crusher is down.
            using var world = Fixtures.Opening(400f, Fixtures.CrusherComing(seen));
            var model = new PlayerModel(world);
            return Enumerable.Range(0, 4).Count(seed => model.Try(seed).Died);
        }

        var seenDeaths = Deaths(seen: true);
        var unseenDeaths = Deaths(seen: false);

        Assert.True(unseenDeaths > seenDeaths, $"unseen: {unseenDeaths} deaths of 4 tries, seen: {seenDeaths}");
    }

    [Fact]
    public void Looking_ahead_leaves_the_play_as_it_would_have_gone()
    {
        // The same presses twice, the second time with the planner trying its candidates every few frames.
        List<Vector2> Play(bool plan)
        {
            using var world = Fixtures.Opening(5000f);
            var planner = new Planner(world);
            var path = new List<Vector2>();
            for (var frame = 1; frame <= 400; frame++)
            {
                if (frame % 40 == 10)
                {
                    world.Press();
                }
                else if (frame % 40 == 22)
                {
                    world.Release();
                }

                // Presses last from frame 10 to 22 of every 40, so frame 15 is skipped as held and
                // frame 30 plans. The choice is dropped: only a side effect could change the path.
                if (plan && frame % 15 == 0 && !world.Held)
                {
                    planner.Choose();
                }

                world.Step();
                path.Add(world.HeroAt);
            }

            return path;
        }

        var plain = Play(plan: false);
        var planned = Play(plan: true);
        for (var i = 0; i < plain.Count; i++)
        {
            Assert.True(plain[i] == planned[i], $"frame {i + 1}: the hero was at {plain[i]} but after looking ahead at {planned[i]}");
        }
    }
}
