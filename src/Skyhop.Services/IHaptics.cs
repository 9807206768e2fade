namespace Skyhop.Services;

/// <summary>The platform's haptic service. Every request returns at once.</summary>
public interface IHaptics
{
    bool IsSupported { get; }

    void Impact(HapticImpact strength);

    void Notification(HapticNotification kind);

    void Selection();
}
