namespace Skyhop.Services;

/// <summary>
/// The haptic service of a machine without a vibration motor, like the desktop: it reports no
/// support, and requests are accepted and produce nothing, as on platforms whose service has
/// no feedback to give.
/// </summary>
public sealed class NoHaptics : IHaptics
{
    public bool IsSupported => false;

    public void Impact(HapticImpact strength)
    {
        // No motor to drive.
    }

    public void Notification(HapticNotification kind)
    {
        // No motor to drive.
    }

    public void Selection()
    {
        // No motor to drive.
    }
}
