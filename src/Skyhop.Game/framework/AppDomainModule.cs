using System.Diagnostics;
using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

/// <summary>
/// The start-up module that loads the hot-update assembly "KivoGame.dll" into its own load
/// context, once per process, and only after its package has proven itself: the signature
/// over the manifest, the hashes, the version and the targeted game version, then the
/// assembly's metadata, all checked before a byte of it runs. Any refusal is one error line
/// and no domain, so the game goes on with its native classes. No debugging port is opened;
/// the ordinary .NET debugger attaches to the process locally.
/// </summary>
public sealed class AppDomainModule : SupportBaseModule
{
    public const string DomainName = ScriptDomain.Name;

    /// <summary>The preferences record of the version loaded last; a package below it is refused.</summary>
    public const string VersionRecord = "KivoGame.dll";

    private const int MaxHandOffFrames = 60 * 60;

    private static readonly Lock LoadLock = new();
    private static ScriptDomain? loaded;

    public static AppDomainModule Instance => Get<AppDomainModule>();

    /// <summary>The domain of this process, or null before the load and after a refused one.</summary>
    public static ScriptDomain? Loaded => Volatile.Read(ref loaded);

    /// <summary>
    /// Whether the start-up hand-off has to wait: the switch is on, nothing is loaded yet and a
    /// datasheet run (which ends by loading the assembly) is still going.
    /// </summary>
    public static bool HandOffWaits =>
        Switcher.use_dll && Loaded is null && (KivoGame.AppVersionModule.Instance.HasTasks || KivoGame.AppResourceModule.Instance.HasTasks);

    /// <summary>Runs <paramref name="world"/>'s frames until the hand-off may go on (a run that never ends is given up after a minute of frames, with an error), then hands off.</summary>
    public static void AwaitHandOff(World world)
    {
        for (var frame = 0; HandOffWaits; frame++)
        {
            if (frame == MaxHandOffFrames)
            {
                Log.Error("AppDomain: the datasheet run did not end; the game goes on with its native classes");
                break;
            }

            world.RunFrame(1f / 60f);
        }

        HandOff();
    }

    /// <summary>
    /// The start-up hand-off: the scenes after it are built from the loaded assembly, or, when
    /// none was loaded by now, the switch goes off for the rest of the process, so that a later
    /// datasheet run cannot bring script classes into a scene built from native ones.
    /// </summary>
    public static void HandOff()
    {
        if (Switcher.use_dll && Loaded is null)
        {
            Switcher.use_dll = false;
            Log.Info("AppDomain: no hot-update assembly was loaded at start-up; the game runs on its native classes");
        }
    }

    public override void Notify(SupportRootModule.ModuleEvent ev, int data)
    {
    }

    public void Init()
    {
    }

    /// <summary>
    /// Checks the package and loads its assembly; false (with one error line) when anything is
    /// refused or a domain was loaded before. Empty <paramref name="pdbbytes"/> loads without symbols.
    /// </summary>
    public bool Load(byte[] dllbytes, byte[] pdbbytes, byte[]? manifest, byte[]? signature)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan checkedAt;
        lock (LoadLock)
        {
            if (loaded is not null)
            {
                Log.Error("AppDomain: refused to load \"" + DomainName + "\" again: it is loaded once per process");
                return false;
            }

            var gameVersion = DeviceInfo.VersionOf(typeof(AppDomainModule).Assembly);
            var promised = ScriptPackageCheck.Verify(dllbytes, pdbbytes, manifest, signature, ScriptSigningKey.Current, StoredVersion(), gameVersion, out var refusal);
            if (promised is not null)
            {
                refusal = ScriptAssemblyInspector.Inspect(dllbytes, promised.Version);
            }

            if (promised is null || refusal.Length > 0)
            {
                Log.Error("AppDomain: refused \"" + DomainName + "\": " + refusal + "; the game goes on with its native classes");
                return false;
            }

            checkedAt = clock.Elapsed;
            var context = new ScriptDomain.LoadContext();
            try
            {
                using var assembly = new MemoryStream(dllbytes, writable: false);
                using var symbols = pdbbytes.Length > 0 ? new MemoryStream(pdbbytes, writable: false) : null;
                var domain = new ScriptDomain(context, context.LoadFromStream(assembly, symbols), hasSymbols: symbols is not null);
                Volatile.Write(ref loaded, domain);
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or IOException)
            {
                Log.Error("AppDomain: \"" + DomainName + "\" could not be loaded (" + e.GetType().Name + ": " + e.Message + "); the game goes on with its native classes");
                return false;
            }

            RaiseStoredVersion(promised.Version);
        }

        Log.Info("AppDomain Loaded: " + DomainName);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"AppDomain: checked in {checkedAt.TotalMilliseconds:0.0} ms, loaded in {(clock.Elapsed - checkedAt).TotalMilliseconds:0.0} ms"));
        return true;
    }

    public ScriptDomain? GetDomain(string appdomainname) => appdomainname == DomainName ? Loaded : null;

    public ScriptDomain? GetDomain() => GetDomain(DomainName);

    /// <summary>A new object of the class <paramref name="className"/> as the domain finds it, as a T.</summary>
    public T GetLogic<T>(string className)
    {
        var domain = Loaded ?? throw new InvalidOperationException("script domain \"" + DomainName + "\" is not loaded: cannot reach '" + className + "'");
        return domain.Instantiate<T>(className);
    }

    private static int StoredVersion()
    {
        var prefs = World.Current?.Registry.Find<Prefs>();
        return prefs is not null && prefs.HasKey(VersionRecord) ? prefs.GetInt(VersionRecord, -1) : -1;
    }

    private static void RaiseStoredVersion(int version)
    {
        var prefs = World.Current?.Registry.Find<Prefs>();
        if (prefs is not null && StoredVersion() < version)
        {
            prefs.SetInt(VersionRecord, version);
        }
    }
}
