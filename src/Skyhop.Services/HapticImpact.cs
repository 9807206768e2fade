/*
 * Names three impact strengths in rising order, numbered 0 to 2.
 */
namespace Skyhop.Services;

public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}
