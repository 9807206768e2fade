using Skyhop.Game.Tests.framework.Fixtures;

namespace KivoGame;

/// <summary>A game module that records its hooks and its Notify calls.</summary>
public sealed class BagProbeModule : BaseModule
{
    public int notifies;
    public int coins;

    public static BagProbeModule Instance => Get<BagProbeModule>();

    public override void OnHostAwake() => HookJournal.Add("bag awake");

    public override void OnHostEnable() => HookJournal.Add("bag enable");

    public override void OnHostStart() => HookJournal.Add("bag start");

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        notifies++;
        HookJournal.Add($"bag notify {ev} {data}");
    }
}

/// <summary>Asks for the root while it is being made, as modules that reach others in Init do.</summary>
public sealed class RootAskingModule : BaseModule
{
    public RootModule? seenRoot;
    public BagProbeModule? seenBag;

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        seenRoot = RootModule.Instance;
        seenBag = BagProbeModule.Instance;
    }
}

public sealed class FailingInitModule : BaseModule
{
    public override void Notify(RootModule.ModuleEvent ev, int data) => throw new InvalidOperationException("init failed");
}
