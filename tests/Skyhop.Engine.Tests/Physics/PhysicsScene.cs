using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Physics;

/// <summary>A headless world with helpers that place walls, floors and bodies in world units.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
        Physics = PhysicsSystem.Of(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsSystem Physics { get; }

    /// <summary>A static box without a rigid body.</summary>
    public BoxCollider2D Solid(string name, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = centre;
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A dynamic body with a box part, rotation frozen and no friction unless asked.</summary>
    public Rigidbody2D Body(string name, Vector2 centre, Vector2 size, float gravityScale = 1f, float friction = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = centre;
        var body = obj.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        body.gravityScale = gravityScale;
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = size;
        box.friction = friction;
        return body;
    }

    public void Frames(int count) => Host.RunFrames(count);
}
