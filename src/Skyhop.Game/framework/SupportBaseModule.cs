using Skyhop.Engine.Core;

/// <summary>
/// A start-up module: a plain engine component under <see cref="SupportRootModule"/>, so it
/// works before any logic class is reachable. It gets <c>Notify(InitModule, 0)</c> once, right
/// after it is added.
/// </summary>
public abstract class SupportBaseModule : Component
{
    public static T Get<T>()
        where T : SupportBaseModule, new() => SupportRootModule.Instance.GetModule<T>();

    public abstract void Notify(SupportRootModule.ModuleEvent ev, int data);
}
