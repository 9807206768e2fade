using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// The settings a desktop player expects beyond the two sound switches: the language, window
/// or fullscreen (with the window's place and size), and the keys of jump and pause. Each is
/// read from storage when the module starts, put into effect at once, and saved the moment it
/// changes. A language given on the command line wins for that run. A run starts with
/// <see cref="StartRun"/>, which also saves the place of the window as the run ends, and a
/// fullscreen switch made with F11 with it.
/// </summary>
public sealed class SettingsModule : BaseModule
{
    public static SettingsModule Instance => Get<SettingsModule>();

    public LanguageChoice Language { get; private set; }

    public bool Fullscreen { get; private set; }

    public KeyBindings Bindings { get; private set; } = new();

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    public void SetLanguage(LanguageChoice choice)
    {
        Language = choice;
        StorageModule.Save(StorageKey.Language, choice.Tag());
        if (Device is { } device)
        {
            choice.Apply(device, sceneObject.World);
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        Fullscreen = fullscreen;
        StorageModule.Save(StorageKey.Fullscreen, fullscreen);
        sceneObject.World.Registry.Find<IWindowDisplay>()?.SetFullscreen(fullscreen);
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="slot"/>, or says why not; a binding made is in effect and saved at once.</summary>
    public BindRefusal Rebind(BindingSlot slot, Key key, out BindingSlot holder)
    {
        var refusal = Bindings.TryBind(slot, key, out holder);
        if (refusal == BindRefusal.None)
        {
            PutBindingsInEffect();
        }

        return refusal;
    }

    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        PutBindingsInEffect();
    }

    // A changed binding counts at once and outlives the run.
    private void PutBindingsInEffect()
    {
        Bindings.ApplyTo(sceneObject.World.Input.Actions);
        Bindings.Save();
    }

    /// <summary>
    /// Puts the stored language and keys into effect for a run that is starting, before its first
    /// scene, and keeps the window's place when the run ends. It makes no module: a run of the
    /// engine's samples has none, and the settings screen makes this one when it opens.
    /// </summary>
    public static void StartRun(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Apply(world, LanguageChoices.Load(), KeyBindings.Load());
        world.Quitting += () => RememberDisplay(world);
    }

    /// <summary>The stored display: fullscreen or not, and where the window last was (null when never kept or unusable).</summary>
    public static (bool Fullscreen, WindowPlacement? Placement) StoredDisplay() =>
        (StoredValues.Load(StorageKey.Fullscreen, false, nameof(SettingsModule)), LoadPlacement());

    private DeviceInfo? Device => sceneObject.World.Registry.Find<DeviceInfo>();

    private void Init()
    {
        Language = LanguageChoices.Load();
        Fullscreen = StoredValues.Load(StorageKey.Fullscreen, false, nameof(SettingsModule));
        Bindings = KeyBindings.Load();
        Apply(sceneObject.World, Language, Bindings);
    }

    private static void Apply(World world, LanguageChoice language, KeyBindings bindings)
    {
        // A language given for this run (the command line) goes before the stored one.
        if (world.Registry.Find<DeviceInfo>() is { HasLanguageOverride: false } device)
        {
            language.Apply(device, world);
        }

        bindings.ApplyTo(world.Input.Actions);
    }

    // The window as the player left it: moved, resized or switched with F11 since the start.
    private static void RememberDisplay(World world)
    {
        if (world.Registry.Find<IWindowDisplay>() is not { } display)
        {
            return;
        }

        StorageModule.Save(StorageKey.Fullscreen, display.IsFullscreen);
        if (display.Placement is { } at)
        {
            StorageModule.Save(StorageKey.WindowPlacement, $"{at.X},{at.Y},{at.Width},{at.Height}");
        }
    }

    private static WindowPlacement? LoadPlacement()
    {
        if (!StorageModule.Has(StorageKey.WindowPlacement))
        {
            return null;
        }

        var text = StoredValues.Load(StorageKey.WindowPlacement, "", nameof(SettingsModule));
        var parts = text.Split(',');
        var numbers = new int[4];
        if (parts.Length != 4 || !parts.Select((p, i) => int.TryParse(p, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out numbers[i])).All(ok => ok)
            || numbers[2] < WindowPlacement.MinWidth || numbers[3] < WindowPlacement.MinHeight)
        {
            Log.Warning($"{nameof(SettingsModule)}: the stored window place '{text}' is not x,y,width,height of a usable window; the window opens at its default size");
            return null;
        }

        return new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3]);
    }
}
