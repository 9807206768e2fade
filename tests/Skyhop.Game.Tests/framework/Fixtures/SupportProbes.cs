/*
 * Start-up modules, declared in no namespace, that write their calls into the shared HookJournal.
 */
using Skyhop.Game.Tests.framework.Fixtures;

/// <summary>A start-up module that records its Notify calls.</summary>
public sealed class VersionProbeModule : SupportBaseModule
{
    public int notifies;

    public static VersionProbeModule Instance => Get<VersionProbeModule>();

    /// <summary>
    /// The object's name is written here and again in Notify, so a rename between the two shows in
    /// the journal.
    /// </summary>
    protected override void Awake() => HookJournal.Add($"version awake as '{SceneObject.Name}'");

    public override void Notify(SupportRootModule.ModuleEvent ev, int data)
    {
        notifies++;
        HookJournal.Add($"version notify {ev} {data} as '{SceneObject.Name}'");
    }
}

public sealed class ResourceProbeModule : SupportBaseModule
{
    public override void Notify(SupportRootModule.ModuleEvent ev, int data) => HookJournal.Add($"resource notify {ev} {data}");
}
