namespace KivoGame;

/// <summary>Stands where the remote notice module will be reached by a group button; counts what it is asked.</summary>
public sealed class GroupProbeModule : BaseModule
{
    public int notifies;
    public int groupRequests;

    public static GroupProbeModule Instance => Get<GroupProbeModule>();

    public override void Notify(RootModule.ModuleEvent ev, int data) => notifies++;

    public void AddGroup() => groupRequests++;
}
