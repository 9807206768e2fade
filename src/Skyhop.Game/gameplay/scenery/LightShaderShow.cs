using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// A light effect on a stage piece that runs only while the hero is within 200 of it. Looked
/// at every tenth frame: the effect's image, animator, mask and first child follow.
/// </summary>
public class LightShaderShow : Component, IUpdatable
{
    public const float Band = 200f;
    public const int FramesPerCheck = 10;

    [NotPersisted]
    public PlayControlModule? playControlModule;

    [NotPersisted]
    public float componentPositionY;

    [NotPersisted]
    public int tick;

    public void Update()
    {
        tick++;
        if (tick % FramesPerCheck != 0)
        {
            return;
        }

        var heroY = TowerHeight.Hero(playControlModule);
        var show = heroY is { } y && Math.Abs(y - componentPositionY) <= Band;
        SetEnabled(GetComponent<Image>(), show);
        SetEnabled(GetComponent<Animator>(), show);
        SetEnabled(GetComponent<Mask>(), show);
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(show);
        }
    }

    protected override void Start()
    {
        playControlModule = PlayControlModule.Instance;
        componentPositionY = TowerHeight.Of(SceneObject);
    }

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component is not null)
        {
            component.Enabled = enabled;
        }
    }
}
