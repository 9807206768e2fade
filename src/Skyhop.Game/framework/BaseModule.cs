namespace KivoGame;

/// <summary>
/// A game module: one logic object per class under <see cref="RootModule"/>, made on first
/// request. Its hooks run in the order <c>OnHostAwake</c>, <c>OnHostEnable</c>,
/// <c>Notify(InitModule, 0)</c>, then <c>OnHostStart</c> before its first frame.
/// </summary>
public abstract class BaseModule : KivoBehaviour
{
    public static T Get<T>()
        where T : BaseModule => RootModule.Instance.GetModule<T>();

    public abstract void Notify(RootModule.ModuleEvent ev, int data);
}
