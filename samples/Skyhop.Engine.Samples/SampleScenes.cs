namespace Skyhop.Engine.Samples;

/// <summary>The engine's sample scenes, by the name a scene load takes.</summary>
public static class SampleScenes
{
    /// <summary>
    /// Every sample scene. Reading this brings the samples' assembly into the process, which a
    /// sample scene needs before it loads: component classes are looked for among the loaded assemblies.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["demo", "demo_b", "ui_demo", "animation_demo"];
}
