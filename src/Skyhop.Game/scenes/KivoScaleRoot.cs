using System.Collections;
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// Fits a tree laid out for one design size to the screen: the play screen's roots keep the
/// design width (the tower must always fit across), every other root keeps the design height.
/// The whole tree is scaled so the kept side fills the screen, and the root rectangle is
/// stretched along the other side so it fills the screen too. The camera-facing play root
/// starts in camera space, so it is laid out against the screen, and is pinned into the
/// world a moment later. Our window can be resized while a scene runs, which a phone screen
/// never is, so a root fits itself again whenever the screen size changes.
/// </summary>
public class KivoScaleRoot : KivoBehaviour
{
    public const string PlaySceneCameraTag = "PlaySceneCamera";
    public const string PlaySceneUITag = "PlaySceneUI";

    // Long enough for the camera-space layout to take, short enough that nobody sees it.
    private const float WorldSpaceAfterSeconds = 0.1f;

    /// <summary>The fitted size of the root rectangle in design units, shared by every root.</summary>
    public static float Width;

    public static float Height;

    /// <summary>Screen width over design width and screen height over design height, for whoever needs them.</summary>
    public static float Xscale;

    public static float Yscale;

    public RectTransform? recttransform;

    public float scale = 1f;

    private Vector2 fittedSize;

    /// <summary>
    /// For a root that keeps the height: the narrowest it may become, in design units (0: no
    /// limit). A desktop window can be far narrower than any phone; a layout that needs this
    /// much width then shrinks to it and gains height instead of losing its sides.
    /// </summary>
    public float minWidth;

    /// <summary>For a root that keeps the width: the shortest it may become (0: no limit), for windows far wider than tall.</summary>
    public float minHeight;

    private Vector2 designSize;
    private (int Width, int Height) fittedFor;

    /// <summary>Whether the screen has a notch to keep clear of; no desktop window has one.</summary>
    public static bool HasNorch() => false;

    public override void OnHostAwake()
    {
        recttransform ??= GetComponent<RectTransform>();
        if (recttransform is null)
        {
            Log.Error($"KivoScaleRoot on '{sceneObject.Name}' has no root rectangle; nothing is fitted");
            return;
        }

        designSize = recttransform.sizeDelta;
        Fit(ScreenSize());
    }

    public override void OnHostStart()
    {
        if (recttransform is null)
        {
            return;
        }

        if (sceneObject.CompareTag(PlaySceneCameraTag))
        {
            var canvas = transform.Parent?.SceneObject.GetComponent<Canvas>();
            if (canvas is null)
            {
                Log.Error($"KivoScaleRoot on '{sceneObject.Name}' is tagged {PlaySceneCameraTag} but its parent has no canvas");
            }
            else
            {
                canvas.renderMode = CanvasRenderMode.ScreenSpaceCamera;
                StartTask(PinIntoWorld(canvas));
            }
        }

        Apply();
    }

    public void OnFrame()
    {
        var screen = ScreenSize();
        if (recttransform is null || screen == fittedFor)
        {
            return;
        }

        Fit(screen);
        Apply();
    }

    /// <summary>Chooses the scale and the fitted size for a screen of the given pixels.</summary>
    public void Fit((int Width, int Height) screen)
    {
        fittedFor = screen;
        var design = designSize;
        if (design.X <= 0 || design.Y <= 0)
        {
            Log.Error($"KivoScaleRoot on '{sceneObject.Name}' has the design size {design}; nothing is fitted");
            design = new Vector2(screen.Width, screen.Height);
        }

        float width, height;
        if (FitsWidth)
        {
            width = design.X;
            scale = screen.Width / design.X;
            height = screen.Height / scale;
            if (minHeight > 0 && height < minHeight)
            {
                height = minHeight;
                scale = screen.Height / minHeight;
                width = screen.Width / scale;
            }
        }
        else
        {
            height = design.Y;
            scale = screen.Height / design.Y;
            width = screen.Width / scale;
            if (minWidth > 0 && width < minWidth)
            {
                width = minWidth;
                scale = screen.Width / minWidth;
                height = screen.Height / scale;
            }
        }

        // This root applies its own size; the shared figures are for whoever reads them, and
        // another root (or another world, in tests) may fit itself before this one applies.
        fittedSize = new Vector2(width, height);
        Width = width;
        Height = height;
        Xscale = screen.Width / design.X;
        Yscale = screen.Height / design.Y;
    }

    private bool FitsWidth => sceneObject.CompareTag(PlaySceneCameraTag) || sceneObject.CompareTag(PlaySceneUITag);

    private void Apply()
    {
        recttransform!.sizeDelta = fittedSize;
        recttransform.Transform.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>The screen's size in pixels, as the device reports it; without device facts, the default window's.</summary>
    internal static (int Width, int Height) ScreenSizeOf(World world)
    {
        var device = world.Registry.Find<DeviceInfo>();
        return device is null
            ? (DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight)
            : (Math.Max(1, device.ScreenWidth), Math.Max(1, device.ScreenHeight));
    }

    private (int Width, int Height) ScreenSize() => ScreenSizeOf(sceneObject.World);

    private static IEnumerator PinIntoWorld(Canvas canvas)
    {
        yield return new WaitForSeconds(WorldSpaceAfterSeconds);
        if (!canvas.IsDestroyed)
        {
            canvas.renderMode = CanvasRenderMode.WorldSpace;
        }
    }
}
