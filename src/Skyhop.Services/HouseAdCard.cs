using System.Globalization;
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Services;

/// <summary>
/// The full-screen card of a house advert: one of our own posters over everything, on an
/// object that survives scene changes. It takes all input while it is up: presses outside it
/// go nowhere and the keys are its own. A countdown of real seconds runs first (the game stands
/// still under it); then the close button shows, and Esc, Space or Enter
/// close the card too. A press on the poster is a click on the advert. The mediation steps the
/// card from its own frame start, so the card goes on while the game under it stands still.
/// </summary>
public sealed class HouseAdCard : Component
{
    public const string ObjectName = "HouseAdCard";

    /// <summary>Above every canvas the game draws.</summary>
    public const int SortOrder = 30000;

    private static readonly Vector2 Reference = new(540, 960);
    private static readonly Key[] CloseKeys = [Key.Escape, Key.Space, Key.Enter];

    // Stand-ins for the posters until their art is in the content, one colour per poster.
    private static readonly Color[] PanelColors = [new(0.27f, 0.55f, 0.86f), new(0.86f, 0.36f, 0.3f), new(0.38f, 0.7f, 0.35f)];

    private KeyCapture? keys;
    private double closableAt;
    private bool closed;
    private Action? clicked;
    private Action? closedCallback;

    /// <summary>The poster; a press on it is a click on the advert.</summary>
    public Button Poster { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    public Text Countdown { get; private set; } = null!;

    /// <summary>Whether the countdown has run out and the card can be closed.</summary>
    public bool CanClose => CloseButton.SceneObject.ActiveSelf;

    /// <summary>Puts a card with poster <paramref name="posterIndex"/> over the game of <paramref name="world"/>.</summary>
    public static HouseAdCard Open(World world, int posterIndex, string posterPath, float countdownSeconds, Action clicked, Action closed)
    {
        world.MakeCurrent();
        var root = new SceneObject(ObjectName);
        world.Scenes.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.sortOrder = SortOrder;
        canvas.referenceResolution = Reference;
        root.AddComponent<RectTransform>();

        // The backdrop fills windows wider than the poster and is what catches presses beside it.
        var backdrop = Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        backdrop.color = new Color(0.04f, 0.05f, 0.08f);

        var posterObject = Child(root, "Poster", Half, Half, Reference, Vector2.Zero);
        var poster = posterObject.AddComponent<Image>();
        var palette = PanelColors[Math.Abs(posterIndex) % PanelColors.Length];
        if (LoadSprite(world, posterPath) is { } sprite)
        {
            poster.sprite = sprite;
        }
        else
        {
            poster.color = palette;
            Label(posterObject, "Title", new Vector2(0, 80), new Vector2(480, 120), "Skyhop", 72f);
            Label(posterObject, "Tagline", new Vector2(0, -40), new Vector2(480, 80), "Jump. Glide. Climb.", 36f);
        }

        var font = LoadFont(world);
        var badge = Label(root, "Badge", new Vector2(-230, 450), new Vector2(60, 36), "AD", 24f, font);
        badge.raycastTarget = false;

        var countdown = Label(root, "Countdown", new Vector2(226, 440), new Vector2(64, 64), "", 36f, font);
        countdown.raycastTarget = false;

        var closeObject = Child(root, "Close", Half, Half, new Vector2(64, 64), new Vector2(226, 440));
        var closeImage = closeObject.AddComponent<Image>();
        if (LoadSprite(world, "art/ui/btn_close") is { } closeSprite)
        {
            closeImage.sprite = closeSprite;
        }
        else
        {
            closeImage.color = new Color(0.15f, 0.15f, 0.18f, 0.9f);
            Label(closeObject, "X", Vector2.Zero, new Vector2(64, 64), "X", 36f, font).raycastTarget = false;
        }

        var card = root.AddComponent<HouseAdCard>();
        card.Poster = posterObject.AddComponent<Button>();
        card.CloseButton = closeObject.AddComponent<Button>();
        card.Countdown = countdown;
        card.clicked = clicked;
        card.closedCallback = closed;
        card.closableAt = world.Time.RealTimeSinceStartup + Math.Max(0f, countdownSeconds);
        card.Poster.onClick.AddListener(card.OnPosterClick);
        card.CloseButton.onClick.AddListener(card.Close);
        closeObject.SetActive(false);
        card.Take();
        card.ShowCountdown();
        return card;
    }

    /// <summary>One frame of the card: its countdown, then the close keys once it may close.</summary>
    internal void Step()
    {
        if (closed)
        {
            return;
        }

        ShowCountdown();
        if (!CanClose || keys is null)
        {
            return;
        }

        foreach (var key in CloseKeys)
        {
            if (keys.WasKeyPressed(key))
            {
                Close();
                return;
            }
        }
    }

    /// <summary>Takes the card down and tells the SDK; once only.</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        Give();
        World.Destroy(SceneObject);
        closedCallback?.Invoke();
    }

    // A card taken away by anything else is closed all the same, so the SDK does not wait on it.
    protected override void OnDestroy()
    {
        Give();
        if (!closed)
        {
            closed = true;
            closedCallback?.Invoke();
        }
    }

    private static Vector2 Half => new(0.5f, 0.5f);

    private void OnPosterClick()
    {
        if (!closed)
        {
            clicked?.Invoke();
        }
    }

    private void ShowCountdown()
    {
        var left = closableAt - World.Time.RealTimeSinceStartup;
        if (left > 0)
        {
            Countdown.text = ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
            return;
        }

        if (!CanClose)
        {
            Countdown.text = "";
            CloseButton.SceneObject.SetActive(true);
        }
    }

    private void Take()
    {
        keys = World.Input.CaptureKeys();
        if (World.GetSystem<UIInputSystem>() is { } pointers)
        {
            pointers.Modal = SceneObject;
        }
    }

    private void Give()
    {
        keys?.Dispose();
        keys = null;
        if (World.GetSystem<UIInputSystem>() is { } pointers && pointers.Modal == SceneObject)
        {
            pointers.Modal = null;
        }
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 offset)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = size;
        rect.anchoredPosition = offset;
        return obj;
    }

    private static Text Label(SceneObject parent, string name, Vector2 offset, Vector2 size, string text, float fontSize, FontAsset? font = null)
    {
        var label = Child(parent, name, Half, Half, size, offset).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.font = font ?? LoadFont(parent.World);
        label.raycastTarget = false;
        return label;
    }

    private static Sprite? LoadSprite(World world, string path) =>
        world.Registry.Find<ContentStore>() is { } store && store.Exists<Sprite>(path) && store.TryLoad<Sprite>(path, out var sprite) ? sprite : null;

    private static FontAsset? LoadFont(World world) =>
        world.Registry.Find<ContentStore>() is { } store && store.Exists<FontAsset>("fonts/DejaVuSans") && store.TryLoad<FontAsset>("fonts/DejaVuSans", out var font) ? font : null;
}
