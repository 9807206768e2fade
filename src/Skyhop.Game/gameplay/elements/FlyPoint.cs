using System.Numerics;
using KivoFramework;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace KivoGame;

/// <summary>
/// A collected coin or radish flying to its counter on the play screen. The pickup moves into
/// the counters' frame and follows an arc around a randomly displaced centre, faster and faster
/// as it nears the counter; on arrival it is destroyed with the type's fly sound. Its first
/// child (the pickup's effect) stays behind where the pickup was.
/// </summary>
public class FlyPoint : Component, IUpdatable
{
    public const string CoinType = "Coin";
    public const string RadishType = "Radish";
    public const string CoinCounterTag = "coinCountRealTime";
    public const string RadishCounterTag = "radishCountRealTime";

    // The arrival sounds' keys, made once: pickups arrive all through a play.
    private const string CoinFlySound = CoinType + "Fly";
    private const string RadishFlySound = RadishType + "Fly";

    private const float Unset = -10000f;

    [NotPersisted]
    public float startX = Unset;

    [NotPersisted]
    public float startY = Unset;

    [NotPersisted]
    public float endX = Unset;

    [NotPersisted]
    public float endY = Unset;

    [NotPersisted]
    public SceneObject? coinCountObj;

    [NotPersisted]
    public SceneObject? radishCountObj;

    [NotPersisted]
    public bool startUpdate;

    [NotPersisted]
    public float mF1;

    [NotPersisted]
    public float mF2;

    [NotPersisted]
    public float mFloat;

    [NotPersisted]
    public float property = 1f;

    [NotPersisted]
    public string type = string.Empty;

    [NotPersisted]
    public Vector3 fromP;

    [NotPersisted]
    public Vector3 toP;

    [NotPersisted]
    public AudioModule? audioModule;

    // Pickups flying to one counter at once: the counter's parent holds them on the way, with room made ahead.
    private const int FlightsAtOnce = 8;

    // Filled and emptied within one call: pickups are collected all through a play.
    private static readonly List<Collider2D> Colliders = [];

    private Rigidbody2D? rb2d;

    public void StartFlyCoin()
    {
        type = CoinType;
        StartFly(coinCountObj = Counter(coinCountObj, CoinCounterTag));
    }

    public void StartFlyRadish()
    {
        type = RadishType;
        StartFly(radishCountObj = Counter(radishCountObj, RadishCounterTag));
    }

    public void Update()
    {
        if (!startUpdate)
        {
            return;
        }

        var y = Transform.LocalPosition.Y;
        property = SpeedFactor(y, startY, endY);
        mFloat += World.Time.DeltaTime * property;

        var centre = new Vector3(((fromP.X + toP.X) / 2f) - mF1, ((fromP.Y + toP.Y) / 2f) - mF2, (fromP.Z + toP.Z) / 2f);
        var position = centre + VectorMath.Slerp(fromP - centre, toP - centre, mFloat);
        Transform.LocalPosition = new Vector2(position.X, position.Y);

        if (Vector3.DistanceSquared(position, toP) < 1f)
        {
            startUpdate = false;
            Transform.SetParent(null);
            Log.Info("destroy gameobj");
            World.Destroy(SceneObject);
            (audioModule ??= AudioModule.Instance).Sound_Custom(type == CoinType ? CoinFlySound : type == RadishType ? RadishFlySound : type + "Fly");
        }
    }

    /// <summary>
    /// How fast the flight parameter runs at height <paramref name="y"/>: slow near the start,
    /// up to ten times the base rate over the last stretch before the counter.
    /// </summary>
    public static float SpeedFactor(float y, float startY, float endY)
    {
        var factor = (2f * (y - startY + 2f) / (endY - y + 2f)) + 0.4f;

        // Right on the counter the quotient has nothing left to divide: that is the fastest part.
        return float.IsNaN(factor) ? 10f : Math.Clamp(factor, 0.4f, 10f);
    }

    protected override void Start()
    {
        rb2d = GetComponent<Rigidbody2D>();
        audioModule = AudioModule.Instance;
        coinCountObj = World.FindWithTag(CoinCounterTag);
        radishCountObj = World.FindWithTag(RadishCounterTag);
        MakeRoomForFlights(coinCountObj);
        MakeRoomForFlights(radishCountObj);
    }

    private static void MakeRoomForFlights(SceneObject? counter)
    {
        if (counter?.Transform.Parent is { } holder)
        {
            holder.EnsureChildCapacity(holder.ChildCount + FlightsAtOnce);
        }
    }

    // A pickup collected in the frame it came alive has not started yet, so the counter is looked up here as well.
    private SceneObject? Counter(SceneObject? known, string tag) =>
        known is { IsDestroyed: false } ? known : World.FindWithTag(tag);

    private void StartFly(SceneObject? destination)
    {
        if (Transform.ChildCount == 0)
        {
            return;
        }

        if (destination is null)
        {
            Log.Warning($"FlyPoint: no counter tagged \"{(type == CoinType ? CoinCounterTag : RadishCounterTag)}\" on the play screen; '{Name}' stays where it is");
            return;
        }

        // Collected once is collected: on its way to the counter the pickup must not be touched again.
        SceneObject.GetComponents(Colliders);
        foreach (var collider in Colliders)
        {
            collider.Enabled = false;
        }

        Colliders.Clear();

        // The pickup leaves its place before what it leaves behind takes one there, so the piece
        // holding it never has one child more than it was built with.
        var left = Transform.GetChild(0);
        var place = Transform.Parent;
        Transform.SetParent(destination.Transform.Parent, worldPositionStays: true);
        left.SetParent(place, worldPositionStays: true);
        left.SceneObject.GetComponent<Animator>()?.Play("idle");
        InitFly(destination.Transform.LocalPosition.X, destination.Transform.LocalPosition.Y);
    }

    private void InitFly(float x, float y)
    {
        mFloat = 0f;
        property = 1f;
        startX = Transform.LocalPosition.X;
        startY = Transform.LocalPosition.Y;
        endX = x;
        endY = y;
        mF1 = Tools.GetRandomFloat(-20f, 20f);
        mF2 = Tools.GetRandomFloat(100f, 300f);
        if (Tools.GetRandomFloat(-100f, 100f) < 0f)
        {
            mF2 = -mF2;
        }

        rb2d ??= GetComponent<Rigidbody2D>();
        if (rb2d is not null)
        {
            rb2d.Velocity = Vector2.Zero;
            rb2d.AngularVelocity = 0f;
        }

        Transform.LocalPosition = new Vector2(startX, startY);
        fromP = new Vector3(startX, startY, 0f);
        toP = new Vector3(endX, endY, 0f);
        startUpdate = true;
    }
}
