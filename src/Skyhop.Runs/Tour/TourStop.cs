using Skyhop.Engine.Core;

namespace Skyhop.Runs.Tour;

/// <summary>
/// One screenshot of the tour: <see cref="Name"/> goes into the file name, <see cref="Scene"/>
/// is loaded unless the stop before it is in the same scene, and the shot is taken
/// <see cref="At"/> seconds of real time after that scene was loaded. <see cref="Before"/>
/// runs just before the shot, so what it changes is in the picture.
/// </summary>
public sealed record TourStop(string Name, string Scene, double At, Action<World>? Before = null);
