/*
 * Checks how a TemplatePool reuses copies of a template: Take hands one out under a parent, the
 * static Release gives it back switched off, and Prepare stocks idle copies ahead of time. Effect
 * builds the animated template for each test, and the AnimationRig supplies the world and runs its
 * frames. Two of the tests also measure that taking an idle copy allocates no memory.
 */
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Tests.Animation;

namespace Skyhop.Engine.Tests.Content;

public sealed class TemplatePoolTests
{
    [Fact]
    public void A_copy_given_back_is_handed_out_again_as_a_new_copy_would_start()
    {
        using var rig = new AnimationRig();
        var template = Effect(rig);
        var pool = new TemplatePool(template);
        var first = new SceneObject("first").Transform;
        var second = new SceneObject("second").Transform;
        // Away from the origin, so a copy that kept its world position instead of its local one
        // would not read (5, 7) later.
        second.LocalPosition = new Vector2(300, 0);

        var copy = pool.Take(first);
        // Long enough for the half-second clip to finish, which the height of 70 confirms.
        rig.Frames(40);
        var digits = copy.Transform.GetChild(0).SceneObject;
        var risen = digits.Transform.LocalPosition.Y;
        TemplatePool.Release(copy);
        // Kept now because the next Take changes both values, while the checks come at the end.
        var idleAfterRelease = (copy.ActiveSelf, pool.IdleCount);

        var again = pool.Take(second);
        // Read before another frame runs, so the 0 shows that taking the copy already puts the
        // child back at its start.
        var restarted = digits.Transform.LocalPosition.Y;
        rig.Frames(40);

        Assert.Equal(70f, risen);
        Assert.Equal((false, 1), idleAfterRelease);
        Assert.Same(copy, again);
        Assert.Equal(0, pool.IdleCount);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(second, again.Transform.Parent);
        Assert.Equal(new Vector2(5, 7), again.Transform.LocalPosition);
        Assert.Equal((3, "fx"), (again.Layer, again.Tag));

        // The animation ran from its start again, event included.
        Assert.Equal(0f, restarted);
        Assert.Equal(70f, digits.Transform.LocalPosition.Y);
        // The recorder sits on the reused child and keeps its calls, so two entries mean one event
        // from each run.
        Assert.Equal(["End", "End"], digits.GetComponent<EventRecorder>()!.Calls);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_copy_destroyed_while_given_back_is_passed_over_and_one_from_no_pool_is_destroyed()
    {
        using var rig = new AnimationRig();
        var pool = new TemplatePool(Effect(rig));
        var parent = new SceneObject("parent").Transform;
        var gone = pool.Take(parent);
        TemplatePool.Release(gone);
        // The copy is destroyed while the pool still counts it as idle, so the next Take has to
        // skip it and make another.
        rig.World.DestroyImmediate(gone);

        var fresh = pool.Take(parent);
        var stranger = new SceneObject("stranger");
        TemplatePool.Release(stranger);
        // The stranger is checked after a whole frame, so the test holds whether Release destroys
        // it at once or when the frame ends.
        rig.Frames(1);

        Assert.NotSame(gone, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void Prepared_copies_wait_switched_off_and_the_first_ones_taken_copy_nothing()
    {
        using var rig = new AnimationRig();
        var pool = new TemplatePool(Effect(rig));
        pool.Prepare(2);
        // Prepare tops up to a total and does not add: with two idle copies already there, asking
        // for one leaves two, not three.
        pool.Prepare(1);
        var parent = new SceneObject("parent").Transform;
        Assert.Equal(2, pool.IdleCount);

        // The parent's list of children has room already, as a piece of a level has.
        for (var i = 0; i < 2; i++)
        {
            var placeholder = new SceneObject("placeholder").Transform;
            placeholder.SetParent(parent);
            placeholder.SetParent(null);
        }

        // Made before the first reading, or the array itself would count as allocated memory.
        var copies = new SceneObject[2];
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        copies[0] = pool.Take(parent);
        copies[1] = pool.Take(parent);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(copies, c => Assert.True(c.ActiveInHierarchy));
        Assert.NotSame(copies[0], copies[1]);
    }

    [Fact]
    public void Taking_and_giving_back_a_warm_copy_allocates_nothing()
    {
        using var rig = new AnimationRig();
        var pool = new TemplatePool(Effect(rig));
        var parent = new SceneObject("parent").Transform;
        // The first cycles make the copy and size the pool's lists; only the repeats are counted.
        for (var i = 0; i < 2; i++)
        {
            TemplatePool.Release(pool.Take(parent));
            rig.Frames(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            TemplatePool.Release(pool.Take(parent));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One idle copy after all the rounds shows that the same one went round each time.
        Assert.Equal(1, pool.IdleCount);
    }

    /// <summary>A "+score"-like template: a placed root with a child that rises for half a second and then tells its end.</summary>
    private static SceneObject Effect(AnimationRig rig)
    {
        var controller = rig.Controller(rig.Clip("rise", """
            { "length": 0.5,
              "curves": [ { "property": "position.y", "keys": [[0, 0], [0.5, 70]] } ],
              "events": [ { "time": 0.5, "function": "End" } ] }
            """));
        var template = SceneObject.CreateDetached(rig.World, "effect");
        // Position, layer and tag are set to values the first test can recognise on a reused copy.
        template.Transform.LocalPosition = new Vector2(5, 7);
        template.Layer = 3;
        template.Tag = "fx";
        var digits = SceneObject.CreateDetached(rig.World, "digits");
        // The clip moves this child and not the root, so the curve on position.y leaves the root's
        // own placement alone.
        digits.Transform.SetParent(template.Transform);
        digits.AddComponent<EventRecorder>();
        digits.AddComponent(new Skyhop.Engine.Animation.Animator { controller = controller });
        return template;
    }
}
