using Skyhop.Engine.Animation;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The lowest coin and radish of chapter 1 picked up by putting the hero on them.</summary>
public sealed class PlayPickupTests : IDisposable
{
    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    // tag, counter it flies to, counters' texts, score text once it has landed (the radish sits 295 up: two points of height)
    [InlineData("coin", "CoinCounter", "1 0", "SCORE:100")]
    [InlineData("radish", "RadishCounter", "0 1", "SCORE:102")]
    public void A_pickup_counts_scores_100_and_flies_to_its_counter_where_it_is_destroyed(string tag, string counter, string counts, string score)
    {
        var pickup = run.Tagged(tag)[0];
        var piece = pickup.Transform.Parent!.SceneObject;
        var shine = pickup.Transform.Children[0].SceneObject;

        run.PlaceHero(run.InStages(pickup));
        Assert.True(run.RunUntil(() => pickup.Transform.Parent?.SceneObject.Name == counter, 5), "the pickup never left for its counter");
        var effect = run.Named("addScoreEffect", piece);
        var plus = run.Named("Score", effect).GetComponent<Image>()!;
        var shown = (run.Text("CoinCounterNum") + " " + run.Text("RadishCounterNum"), effect.ActiveInHierarchy, plus.sprite?.Path);
        var shineLeft = (shine.Transform.Parent?.SceneObject, shine.GetComponent<Animator>()!.CurrentState);
        Assert.True(run.RunUntil(() => pickup.IsDestroyed, 600), "the pickup never reached its counter");
        // A score effect that has played is switched off and kept for the next pickup.
        Assert.True(run.RunUntil(() => !effect.ActiveSelf, 600), "the score effect stayed");
        run.Frames(1);

        Assert.Equal((counts, true, "art/effects/score_plus"), shown);
        Assert.Equal((piece, "idle"), shineLeft);
        Assert.Equal(score, run.Text("Score"));
        Assert.Equal(score["SCORE:".Length..], run.Bag.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(run.Game.Lines.Entries, e => e.Message == "destroy gameobj");
    }

    [Fact]
    public void A_coin_on_its_way_to_the_counter_is_not_collected_again_when_the_hero_meets_it()
    {
        var coin = run.Tagged("coin")[0];

        // Only this coin is left in the tower: the random arc must not lead the hero onto another one.
        foreach (var other in run.Tagged("coin").Concat(run.Tagged("radish")).Where(o => o != coin))
        {
            other.SetActive(false);
        }

        run.PlaceHero(run.InStages(coin));
        Assert.True(run.RunUntil(() => coin.Transform.Parent?.SceneObject.Name == "CoinCounter", 5), "the coin never left for its counter");

        // Once clear of the hero, the flying coin is met again, wherever the camera has put its counters.
        run.Frames(10);
        for (var i = 0; i < 20 && !coin.IsDestroyed; i++)
        {
            run.HeroObject!.Transform.Position = coin.Transform.Position;
            run.Frames(1);
        }

        Assert.Equal(1, run.Bag.numCoins);
        Assert.Equal("1", run.Text("CoinCounterNum"));
    }
}
