/*
 * Checks a platform run by Spliter in a small physics world: a trigger box that bodies rise
 * through and that turns solid once the right one has left. Platform builds the box with its
 * watched object, and Body builds the weightless boxes that pass. The tests shoot these upward,
 * step frames and read the outcome from isTrigger and the info log.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Game.Tests.gameplay.elements;

public sealed class SpliterTests : IDisposable
{
    private readonly ElementsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Without a link, the body tagged Player is the one that turns the platform solid, while the
    /// one tagged ball leaves it a trigger.
    /// </summary>
    public static TheoryData<string, bool, string[], bool> PassCases => new()
    {
        { "the watched body passes up through", true, ["watched"], false },
        { "another body passes up through", true, ["other"], true },
        { "another body passes, then the watched one", true, ["other", "watched"], false },
        { "no link: another body passes", false, ["other"], true },
        { "no link: the hero passes", false, ["hero"], false },
    };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void A_platform_turns_solid_for_good_once_the_watched_collider_has_left_it(string situation, bool linked, string[] passing, bool staysTrigger)
    {
        world.World.MakeCurrent();
        var watched = Body("watched", tag: "Untagged");
        var other = Body("other", tag: "ball");
        var hero = Body("hero", tag: "Player");
        var platform = Platform(linked ? watched.SceneObject : null);
        world.Host.RunFrame();

        foreach (var name in passing)
        {
            var body = name switch { "watched" => watched, "other" => other, _ => hero };
            // The body is clear of the platform once its centre passes 300 + 10 + 25 = 335, which
            // is 235 units away or about 0.26 s at 900 units a second. It is then stopped and
            // parked, so it cannot touch the platform while the next one passes.
            body.Transform.Position = new Vector2(0, 100);
            body.Velocity = new Vector2(0, 900);
            world.Host.RunFrames(45);
            body.Velocity = Vector2.Zero;
            body.Transform.Position = new Vector2(2000, 0);
            world.Host.RunFrames(2);
        }

        Assert.True(staysTrigger == platform.isTrigger, situation);
        // A count of exactly 1 also rules out a second detection, and 0 shows that no other body's
        // exit was taken for the watched one's.
        Assert.Equal(staysTrigger ? 0 : 1, world.Play.Game.Messages(LogLevel.Info).Count(m => m == "DETECTED!!!!!!!"));
    }

    [Fact]
    public void At_start_the_platform_tells_both_trigger_flags_and_every_leaving_bodys_tag()
    {
        world.World.MakeCurrent();
        var other = Body("other", tag: "ball");
        var watched = Body("watched", tag: "Untagged");
        Platform(watched.SceneObject);
        world.Host.RunFrame();
        other.Transform.Position = new Vector2(0, 100);
        other.Velocity = new Vector2(0, 900);
        world.Host.RunFrames(45);

        var lines = world.Play.Game.Messages(LogLevel.Info).ToList();
        Assert.Contains("thisCollider True", lines);
        Assert.Contains("colliderToDetect False", lines);
        Assert.Contains(lines, l => l.Contains("OnZoneExit", StringComparison.Ordinal) && l.EndsWith("ball", StringComparison.Ordinal));
    }

    private BoxCollider2D Platform(SceneObject? watched)
    {
        var obj = new SceneObject("platform");
        // Kept inactive until the class name and link are set, so the behaviour wakes with them in
        // place. Entries of objectnames and objects pair up by position, and a null object means
        // no link.
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector2(0, 300);
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = new Vector2(300, 20);
        box.isTrigger = true;
        var host = obj.AddComponent<KivoBehaviourCreator>();
        host.ClassName = nameof(Spliter);
        host.objectnames = ["objToDetect"];
        host.objects = [watched];
        obj.SetActive(true);
        return box;
    }

    // Bodies wait far off to the side, clear of the platform, until their turn to pass.
    private static Rigidbody2D Body(string name, string tag)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.LocalPosition = new Vector2(2000, 0);
        var body = obj.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.freezeRotation = true;
        obj.AddComponent<BoxCollider2D>().size = new Vector2(50, 50);
        return body;
    }
}
