/*
 * Names three notification outcomes, with Success as the default value, 0.
 */
namespace Skyhop.Services;

public enum HapticNotification
{
    Success,
    Warning,
    Error,
}
