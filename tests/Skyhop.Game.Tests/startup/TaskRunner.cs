using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.startup;

/// <summary>A plain component to host tasks, as a caller's host would.</summary>
public sealed class TaskRunner : Component
{
}
