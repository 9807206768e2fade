using System.Globalization;
using KivoFramework;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

/// <summary>
/// The host of one logic object. Its persisted form names the logic class and carries what
/// the scene author linked to it: single links (<see cref="objectnames"/>/<see cref="objects"/>),
/// named arrays (<see cref="links"/>) and plain values (int, float, bool or text), which travel
/// as two text lists. The logic object is made on the first access of <see cref="Logic"/>
/// (at the latest at the host's first engine moment) and lives as long as the host.
/// </summary>
public class KivoBehaviourCreator : Component, IPersistenceCallbacks
{
    private static readonly Type[] ValueTypes = [typeof(int), typeof(float), typeof(bool), typeof(string)];

    public string Namespace = "KivoGame";
    public string ClassName = string.Empty;
    /// <summary>The names of the single links; a scene file may leave it out (null), which reads as none.</summary>
    public List<string>? objectnames = [];

    /// <summary>The linked objects, position by position with <see cref="objectnames"/>: scene objects or components.</summary>
    public object?[]? objects = [];

    public List<KivoObjectLink>? links = [];
    public List<string>? valuenames = [];

    private readonly Dictionary<string, object?> name2mono_map = [];
    private readonly Dictionary<string, object?> name2value_map = [];
    private List<object?> values = [];

    [Persist]
    private List<string>? typenames = [];

    [Persist]
    private List<string>? valuestrs = [];

    private KivoBehaviourBase? _sub;
    private int nowfindindex;
    private int nowfindvalueindex;

    /// <summary>The value types a scene author may choose, in the order the authoring tools offer them.</summary>
    public IReadOnlyList<Type> typelist => ValueTypes;

    public string FullName
    {
        get
        {
            if (_sub is null && string.IsNullOrEmpty(ClassName) && KivoBCreatorHelper.IsActive)
            {
                ClassName = KivoBCreatorHelper.CacheClassName;
            }

            return Namespace + "." + ClassName;
        }
    }

    public KivoBehaviourBase Logic => _sub ?? CreateLogic();

    public int ObjectLength => objects?.Length ?? 0;

    public int ValueLength => values.Count;

    internal List<string>? TypeNames => typenames;

    internal List<string>? ValueStrs => valuestrs;

    public object? findObject(string name)
    {
        while (objectnames is not null && nowfindindex < objectnames.Count)
        {
            var index = nowfindindex++;
            var found = GetObject(index);

            // A name listed twice keeps its first object: the scan would stop there too.
            name2mono_map.TryAdd(objectnames[index], found);
            if (objectnames[index] == name)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetObject<T>(string name)
        where T : class
    {
        if (!name2mono_map.TryGetValue(name, out var found) || !EngineObjects.IsAlive(found))
        {
            found = findObject(name);
        }

        return EngineObjects.IsAlive(found) ? found as T : null;
    }

    public object? GetObject(int index) =>
        objects is not null && index >= 0 && index < objects.Length ? objects[index] : null;

    public object? findValue(string name)
    {
        while (valuenames is not null && nowfindvalueindex < valuenames.Count)
        {
            var index = nowfindvalueindex++;
            var found = GetValue(index);
            name2value_map.TryAdd(valuenames[index], found);
            if (valuenames[index] == name)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The value named <paramref name="name"/>, of exactly type T: a missing text is null, anything else missing or of another type is an error.</summary>
    public T GetValue<T>(string name)
    {
        if (!name2value_map.TryGetValue(name, out var found) || found is null)
        {
            found = findValue(name);
        }

        if (found is null)
        {
            return typeof(T) == typeof(string) ? default! : throw new KeyNotFoundException($"{ClassName}: no value named '{name}'");
        }

        return found is T value ? value : throw new InvalidCastException($"{ClassName}: value '{name}' is a {found.GetType().Name}, not a {typeof(T).Name}");
    }

    public object? GetValue(int index) => index >= 0 && index < values.Count ? values[index] : null;

    public void KivoDestroy(object? obj) => KivoDestroy(obj, 0f);

    public void KivoDestroy(object? obj, float delaySeconds)
    {
        switch (obj)
        {
            case null:
                return;
            case SceneObject sceneObj:
                World.Destroy(sceneObj, delaySeconds);
                return;
            case Component component:
                World.Destroy(component, delaySeconds);
                return;
            default:
                throw new ArgumentException($"{obj.GetType().FullName} is not a scene object or a component", nameof(obj));
        }
    }

    public void OnBeforeSave()
    {
        typenames = [];
        valuestrs = [];
        foreach (var value in values)
        {
            typenames.Add(value!.GetType().Name);
            valuestrs.Add(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
        }
    }

    public void OnAfterLoad()
    {
        values = [];
        var tags = typenames ?? [];
        for (var i = 0; i < tags.Count; i++)
        {
            var text = valuestrs is not null && i < valuestrs.Count ? valuestrs[i] : null;
            values.Add(FromText(tags[i], text ?? throw new FormatException($"{ClassName}: value {i} ({tags[i]}) has no text"), i));
        }

        typenames = null;
        valuestrs = null;
    }

    protected override void Awake() => Logic.OnHostAwake();

    protected override void Start() => Logic.OnHostStart();

    protected override void OnEnable() => Logic.OnHostEnable();

    protected override void OnDisable() => Logic.OnHostDisable();

    protected override void OnDestroy() => Logic.OnHostDestroy();

    private object FromText(string tag, string text, int index)
    {
        try
        {
            return tag switch
            {
                "Int32" => Convert.ToInt32(text, CultureInfo.InvariantCulture),
                "Single" => Convert.ToSingle(text, CultureInfo.InvariantCulture),
                "Boolean" => Convert.ToBoolean(text, CultureInfo.InvariantCulture),
                "String" => text,
                _ => throw new FormatException($"there is no conversion for the tag '{tag}'"),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException($"{ClassName}: value {index} '{text}' cannot be read as {tag}: {e.Message}", e);
        }
    }

    private KivoBehaviourBase CreateLogic()
    {
        // Stored before binding, so a link that leads back here gets this object, not a second one.
        _sub = Switcher.GetInstance<KivoBehaviourBase>(FullName);
        _sub.Init(SceneObject, this);
        Switcher.TryRegisterReceiver<DragReceiver>(this, "OnDragMove", 1);
        Switcher.TryRegisterReceiver<PressReceiver>(this, "OnPressDown", 1);
        Switcher.TryRegisterReceiver<PressReceiver>(this, "OnPressUp", 1);
        Switcher.TryRegisterReceiver<ContactReceiver>(this, "OnZoneEnter", 1);
        Switcher.TryRegisterReceiver<ContactReceiver>(this, "OnZoneStay", 1);
        Switcher.TryRegisterReceiver<ContactReceiver>(this, "OnZoneExit", 1);
        Switcher.TryRegisterReceiver<ContactReceiver>(this, "OnContact", 1);
        Switcher.TryRegisterReceiver<FrameReceiver>(this, "OnFrame", 0);
        Switcher.TryRegisterReceiver<LateFrameReceiver>(this, "OnLateFrame", 0);
        return _sub;
    }
}
