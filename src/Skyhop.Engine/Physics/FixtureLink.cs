using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Skyhop.Engine.Core;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Skyhop.Engine.Core.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Skyhop.Engine.Physics;

/// <summary>
/// A collider's part on its solver body. Remembers the settings it was built from, so that
/// a change of shape, offset, trigger or pass-through flag, friction, layer or placement under the body is
/// noticed before the next step without rebuilding anything that did not change. A new size or
/// place under the body reshapes the part where it is, so an animated scale allocates nothing
/// and the part's running contacts carry on.
/// </summary>
internal sealed class FixtureLink
{
    // Parts thinner than this (metres) give the solver degenerate polygons; a scale of 0 shrinks to it.
    private const float MinimumHalfExtent = 0.0025f;
    private const float Density = 1f;

    private readonly Logger log;
    private Vector2 appliedOffset;
    private Vector2 appliedSize;
    private float appliedRadius;
    private bool appliedTrigger;
    private bool appliedPassThrough;
    private float appliedFriction;
    private int appliedLayer;
    private long appliedChainVersion;

    // The geometry the part has in the body's frame, in metres: centre, angle, and the radius (x)
    // or the half width and height of a box.
    private AetherVector2 placedCentre;
    private float placedAngle;
    private Vector2 placedExtent;

    // Which corner of the box, in the order the rectangle is first laid out, each vertex of the
    // part is: the solver may reorder them when it takes the polygon.
    private readonly int[] cornerOrder = new int[4];

    public FixtureLink(Collider2D collider, PhysicsBody owner, Logger log)
    {
        Collider = collider;
        Owner = owner;
        this.log = log;
        appliedLayer = collider.SceneObject.Layer;
        Layer = CheckedLayer(appliedLayer);
        Build();
    }

    public Collider2D Collider { get; }

    public PhysicsBody Owner { get; }

    public Fixture? Fixture { get; private set; }

    /// <summary>
    /// Whether the part only reports overlaps. Triggers are ordinary solver parts whose contacts
    /// the system switches off before each solve: the solver's own sensors allocate on every
    /// step they overlap something, and this way a trigger turned solid needs no new contact.
    /// </summary>
    public bool Trigger => appliedTrigger;

    /// <summary>Whether the part's contacts are solid contacts that the system switches off before each solve.</summary>
    public bool PassThrough => appliedPassThrough;

    /// <summary>The physics layer (0..31) the part collides as.</summary>
    public int Layer { get; private set; }

    /// <summary>Takes the part off its body and keeps it, shape and all, for the collider's return.</summary>
    public void Park() => Owner.Body.Remove(Fixture!);

    /// <summary>
    /// Puts a parked part back on its body as a new part would join it: with the collider's
    /// settings and geometry as they are now. The shape is kept unless its kind of geometry
    /// cannot be reached from the old one, when the part is built afresh.
    /// </summary>
    public void Rejoin()
    {
        appliedLayer = Collider.SceneObject.Layer;
        Layer = CheckedLayer(appliedLayer);
        ReadFlags();
        var fixture = Fixture!;
        var angle = placedAngle;
        if (!FitShape(fixture.Shape, angle))
        {
            Create();
            return;
        }

        Owner.Body.Add(fixture);
        fixture.Friction = CheckedFriction(appliedFriction);
        Owner.ApplyMass();
    }

    private void Destroy()
    {
        if (Fixture is { } fixture)
        {
            fixture.Tag = null;
            fixture.Body?.Remove(fixture);
            Fixture = null;
        }
    }

    /// <summary>
    /// Before a step: applies what changed. Returns false when the collider no longer sits under its body.
    /// Sets <paramref name="refitted"/> when the part changed size or place in the broad phase, so
    /// that the pairs it now overlaps are looked for before the step.
    /// </summary>
    public bool Sync(bool rebuild, ref bool refitted)
    {
        var chainVersion = ChainVersion(Collider.Transform, Owner.Transform);
        if (chainVersion < 0)
        {
            return false;
        }

        var layerChanged = Collider.SceneObject.Layer != appliedLayer;
        if (layerChanged)
        {
            appliedLayer = Collider.SceneObject.Layer;
            Layer = CheckedLayer(appliedLayer);
        }

        var fixture = Fixture!;
        if (layerChanged)
        {
            Refilter();
        }

        if (Collider.isTrigger != appliedTrigger)
        {
            appliedTrigger = Collider.isTrigger;
            fixture.Body.Awake = true;
        }

        if (Collider.passThrough != appliedPassThrough)
        {
            appliedPassThrough = Collider.passThrough;
            fixture.Body.Awake = true;
        }

        if (Collider.friction != appliedFriction && !(float.IsNaN(Collider.friction) && float.IsNaN(appliedFriction)))
        {
            appliedFriction = Collider.friction;
            fixture.Friction = CheckedFriction(appliedFriction);
        }

        if ((rebuild || chainVersion != appliedChainVersion || ShapeChanged()) && Reshape(fixture))
        {
            refitted = true;
        }

        return true;
    }

    /// <summary>Asks the solver to run its contact filter again for this part's pairs.</summary>
    public void Refilter()
    {
        // The solver refilters when the categories change; setting them back leaves them as they were.
        var fixture = Fixture!;
        var categories = fixture.CollisionCategories;
        fixture.CollisionCategories = categories == Category.Cat1 ? Category.Cat2 : Category.Cat1;
        fixture.CollisionCategories = categories;
    }

    /// <summary>
    /// The newest transform stamp from the collider up to its body's transform, which is left
    /// out: the body moving every step does not move its parts. -1 when the body's transform
    /// is no longer an ancestor.
    /// </summary>
    private static long ChainVersion(Transform from, Transform body)
    {
        long newest = 0;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t == body)
            {
                return newest;
            }

            newest = Math.Max(newest, t.Version);
        }

        return -1;
    }

    private bool ShapeChanged() => Collider switch
    {
        BoxCollider2D box => box.offset != appliedOffset || box.size != appliedSize,
        CircleCollider2D circle => circle.offset != appliedOffset || circle.radius != appliedRadius,
        _ => false,
    };

    private void Build()
    {
        ReadFlags();
        Measure();
        Create();
    }

    private void ReadFlags()
    {
        appliedTrigger = Collider.isTrigger;
        appliedPassThrough = Collider.passThrough;
        appliedFriction = Collider.friction;
    }

    /// <summary>Makes the part on its body from the geometry last measured.</summary>
    private void Create()
    {
        Destroy();
        Shape shape;
        Vertices? corners = null;
        if (Collider is CircleCollider2D)
        {
            shape = new CircleShape(placedExtent.X, Density) { Position = placedCentre };
        }
        else
        {
            corners = PolygonTools.CreateRectangle(placedExtent.X, placedExtent.Y, placedCentre, placedAngle);
            shape = new PolygonShape(corners, Density);
        }

        var fixture = Owner.Body.CreateFixture(shape);
        if (fixture.Shape is PolygonShape polygon && corners is not null)
        {
            for (var i = 0; i < cornerOrder.Length; i++)
            {
                cornerOrder[i] = corners.IndexOf(polygon.Vertices[i]);
            }
        }

        fixture.Tag = this;
        fixture.Friction = CheckedFriction(appliedFriction);
        fixture.Restitution = 0f;
        Fixture = fixture;
        Owner.ApplyMass();
    }

    /// <summary>
    /// Gives the part the collider's current size and place under the body, keeping the part
    /// itself where it can. Returns whether the part now covers another area.
    /// </summary>
    private bool Reshape(Fixture fixture)
    {
        var (centre, angle, extent) = (placedCentre, placedAngle, placedExtent);
        if (!FitShape(fixture.Shape, angle))
        {
            Create();
            return true;
        }

        if (placedCentre == centre && placedAngle == angle && placedExtent == extent)
        {
            return false;
        }

        // Setting the body where it is refits the part's bounds in the broad phase.
        var body = Owner.Body;
        var position = body.Position;
        body.SetTransformIgnoreContacts(ref position, body.Rotation);
        Owner.ApplyMass();
        return true;
    }

    /// <summary>
    /// Measures the collider again and gives <paramref name="shape"/> the geometry found, where
    /// it is. False when that cannot be done in place: a box that turned under its body
    /// (<paramref name="angle"/> is the angle it had) may have its corners listed from another
    /// one, so it is laid out afresh.
    /// </summary>
    private bool FitShape(Shape shape, float angle)
    {
        var (centre, extent) = (placedCentre, placedExtent);
        Measure();
        if (placedCentre == centre && placedAngle == angle && placedExtent == extent)
        {
            return true;
        }

        switch (shape)
        {
            case CircleShape circle:
                circle.Radius = placedExtent.X;
                circle.Position = placedCentre;
                return true;
            case PolygonShape polygon when placedAngle == angle:
                PlaceCorners(polygon);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Moves the box's corners where <see cref="PolygonTools.CreateRectangle(float, float, AetherVector2, float)"/>
    /// would put them, and works out its edge normals and mass the way the solver does for a new polygon.
    /// </summary>
    private void PlaceCorners(PolygonShape polygon)
    {
        var (hx, hy) = (placedExtent.X, placedExtent.Y);
        var frame = new AetherTransform(placedCentre, placedAngle);
        var vertices = polygon.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var corner = cornerOrder[i] switch
            {
                0 => new AetherVector2(-hx, -hy),
                1 => new AetherVector2(hx, -hy),
                2 => new AetherVector2(hx, hy),
                _ => new AetherVector2(-hx, hy),
            };
            vertices[i] = AetherTransform.Multiply(corner, ref frame);
        }

        var normals = polygon.Normals;
        for (var i = 0; i < vertices.Count; i++)
        {
            var edge = vertices[i + 1 < vertices.Count ? i + 1 : 0] - vertices[i];
            var normal = new AetherVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }

        // Setting the density has the shape work out its area, centroid and inertia again.
        polygon.Density = Density;
    }

    /// <summary>Works out the part's geometry in the body's frame from the collider and its transforms; the body's frame has no scale.</summary>
    private void Measure()
    {
        appliedOffset = Collider.offset;
        appliedChainVersion = ChainVersion(Collider.Transform, Owner.Transform);

        var colliderTransform = Collider.Transform;
        var bodyTransform = Owner.Transform;
        var scale = colliderTransform.LossyScale;
        var worldCentre = colliderTransform.TransformPoint(CheckedOffset());
        var bodyAngle = PhysicsUnits.ToRadians(bodyTransform.Rotation);
        var relative = Vector2.Transform(worldCentre - bodyTransform.Position, Matrix3x2.CreateRotation(-bodyAngle));
        placedCentre = PhysicsUnits.ToAether(relative);
        placedAngle = PhysicsUnits.ToRadians(colliderTransform.Rotation) - bodyAngle;

        if (Collider is CircleCollider2D circle)
        {
            appliedRadius = circle.radius;
            var radius = CheckedRadius(circle) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            placedExtent = new Vector2(MathF.Max(MinimumHalfExtent, PhysicsUnits.ToMetres(radius)), 0f);
        }
        else
        {
            var box = (BoxCollider2D)Collider;
            appliedSize = box.size;
            var size = CheckedSize(box) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            placedExtent = new Vector2(
                MathF.Max(MinimumHalfExtent, PhysicsUnits.ToMetres(size.X) / 2),
                MathF.Max(MinimumHalfExtent, PhysicsUnits.ToMetres(size.Y) / 2));
        }
    }

    private Vector2 CheckedOffset()
    {
        var value = Collider.offset;
        if (float.IsFinite(value.X) && float.IsFinite(value.Y))
        {
            return value;
        }

        log.Write(LogLevel.Error, $"{Describe()}: offset {value} is not a number; using (0, 0)");
        return Vector2.Zero;
    }

    private Vector2 CheckedSize(BoxCollider2D box)
    {
        var value = box.size;
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X > 0 && value.Y > 0)
        {
            return value;
        }

        log.Write(LogLevel.Error, $"{Describe()}: size {value} must be positive; using (100, 100)");
        return new Vector2(100f, 100f);
    }

    private float CheckedRadius(CircleCollider2D circle)
    {
        var value = circle.radius;
        if (float.IsFinite(value) && value > 0)
        {
            return value;
        }

        log.Write(LogLevel.Error, $"{Describe()}: radius {value} must be positive; using 50");
        return 50f;
    }

    private float CheckedFriction(float value)
    {
        if (float.IsFinite(value) && value >= 0)
        {
            return value;
        }

        log.Write(LogLevel.Error, $"{Describe()}: friction {value} must be 0 or more; using 0.4");
        return 0.4f;
    }

    private int CheckedLayer(int value)
    {
        if (value is >= 0 and < LayerCollisionMatrix.LayerCount)
        {
            return value;
        }

        log.Write(LogLevel.Error, $"{Describe()}: layer {value} is outside 0..{LayerCollisionMatrix.LayerCount - 1}; using 0");
        return 0;
    }

    private string Describe() => $"{Collider.GetType().Name} on '{Collider.Name}'";
}
