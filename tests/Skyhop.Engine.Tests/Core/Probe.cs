/*
 * Gives tests a component that writes down each lifecycle moment as "label.moment". Probes given
 * the same list show the order of moments across objects.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Core;

/// <summary>Records every moment it gets into a shared journal, tagged with its label.</summary>
internal sealed class Probe : Component, IUpdatable, ILateUpdatable
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "probe";

    public Action<Probe>? OnAwake { get; set; }

    public void Update() => Journal.Add($"{Label}.Update");

    public void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        // Called after the entry is written, so whatever the callback causes appears behind this
        // probe's own Awake and before its OnEnable.
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
