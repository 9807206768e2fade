using KivoFramework;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// Put on a button: a click asks the remote notice module for the community group. That action
/// does nothing yet, so the one lasting effect of a click is that the notice module, and with
/// it its fetch, comes into being if it did not exist.
/// </summary>
public sealed class AddGroup : Component
{
    private const string NoticeModuleClass = "KivoGame.NoticeModule";

    // One handler shared by every such button.
    private static readonly Action Click = () => JoinGroup(NoticeModuleClass);

    internal static Action ClickHandler => Click;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(Click);
        }
    }

    // The notice module is reached by name, as the root reaches its start modules, so this
    // button needs no change whichever of the two is built first.
    internal static void JoinGroup(string moduleClass)
    {
        var type = Switcher.FindClass(moduleClass)
            ?? throw new InvalidOperationException($"there is no {moduleClass} to join the group with");
        var module = RootModule.Instance.GetModule(type);
        var addGroup = type.GetMethod("AddGroup", Type.EmptyTypes)
            ?? throw new MissingMethodException(moduleClass, "AddGroup");
        addGroup.Invoke(module, null);
    }
}
