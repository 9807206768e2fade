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
    // One handler shared by every such button.
    private static readonly Action Click = static () => NoticeModule.Instance.AddGroup();

    internal static Action ClickHandler => Click;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(Click);
        }
    }
}
