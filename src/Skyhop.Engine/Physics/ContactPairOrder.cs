namespace Skyhop.Engine.Physics;

/// <summary>Orders pairs by the creation order of their colliders, the first collider first.</summary>
internal sealed class ContactPairOrder : IComparer<ContactPair>
{
    public static readonly ContactPairOrder Instance = new();

    public int Compare(ContactPair x, ContactPair y) => x.Key.CompareTo(y.Key);
}
