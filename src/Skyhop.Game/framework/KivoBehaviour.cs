/*
 * Fills a logic object's public fields from the lists its host carries, matching by name, and
 * forwards lookups, tasks and destruction to that host. The host's CreateLogic calls Init, which
 * sets the host and then runs BindingLinks: arrays first, then single links, then values, so a
 * name used in two lists ends with the later one. Links pass through GetFinalObject, which decides
 * whether a field receives the linked object, the logic behind a linked host, or null. Binding
 * finishes before the host calls OnHostAwake, so the hooks can rely on bound fields.
 */
using System.Collections;
using System.Reflection;
using KivoFramework;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// Base of the game's logic classes and modules: binds the host's links into public fields
/// of the same name when the logic object is created, and runs cooperative tasks on the host.
/// </summary>
public class KivoBehaviour : KivoBehaviourBase
{
    /// <summary>
    /// Looks the link up in the host's lists by name, so it also reaches links that have no
    /// matching field; a destroyed object comes back as null.
    /// </summary>
    public T? GetObj<T>(string name)
        where T : class => behaviour.GetObject<T>(name);

    public V GetValue<V>(string name) => behaviour.GetValue<V>(name);

    public T? GetComponent<T>()
        where T : class => sceneObject.GetComponent<T>();

    public TaskHandle StartTask(IEnumerator task) => behaviour.StartTask(task);

    public void StopTask(TaskHandle? handle) => behaviour.StopTask(handle);

    /// <summary>
    /// Null is ignored; anything other than a scene object or component makes the host throw
    /// ArgumentException.
    /// </summary>
    protected void Destroy(object? obj) => behaviour.KivoDestroy(obj);

    protected void Destroy(object? obj, float delaySeconds) => behaviour.KivoDestroy(obj, delaySeconds);

    protected override void BindingLinks()
    {
        var host = behaviour;
        Log.Warning("try BindingLinks " + host.FullName);
        try
        {
            BindArrays(host);
            BindSingles(host);
            BindValues(host);
        }
        catch (Exception e)
        {
            // Whatever was bound before the fault stays bound.
            Log.Error(e.ToString());
        }
    }

    /// <summary>
    /// Public instance fields are found even when inherited, but a static one only when the
    /// concrete class itself declares it. Non-public fields are never bound.
    /// </summary>
    private FieldInfo? FindField(string name) =>
        GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)
        ?? GetType().GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);

    private void BindArrays(KivoBehaviourCreator host)
    {
        foreach (var link in host.links ?? [])
        {
            if (link is null)
            {
                continue;
            }

            var field = FindField(link.mname);
            if (field is null)
            {
                Log.Error(host.ClassName + ": " + link.mname + "未找到数组代码字段");
                continue;
            }

            if (!field.FieldType.IsArray)
            {
                Log.Error(host.ClassName + ": " + link.mname + "代码字段不是数组");
                continue;
            }

            Log.Info("BindingName:" + field.Name);
            var elementType = field.FieldType.GetElementType()!;
            var items = link.objects ?? [];
            // The array is as long as the link list, so an empty list gives an empty array, not
            // null. A rejected item keeps its slot: three links with the second destroyed give
            // length 3 and null at index 1.
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(GetFinalObject(elementType, items[i]), i);
            }

            field.SetValue(this, array);
        }
    }

    private void BindSingles(KivoBehaviourCreator host)
    {
        var names = host.objectnames ?? [];
        ReportUnnamed(host, "links", host.ObjectLength, names.Count);
        // Names and objects pair by position, so the shorter list sets the limit: three objects
        // with two names bind two and report one.
        for (var i = 0; i < Math.Min(host.ObjectLength, names.Count); i++)
        {
            var name = names[i];
            var linked = host.GetObject(i);
            var field = FindField(name);
            if (field is null)
            {
                Log.Error(host.ClassName + ":" + name + "未找到代码字段");
                continue;
            }

            // A dead or unsuitable link writes null here, replacing whatever the field's
            // initializer had set.
            field.SetValue(this, GetFinalObject(field.FieldType, linked));
        }
    }

    private void BindValues(KivoBehaviourCreator host)
    {
        var names = host.valuenames ?? [];
        ReportUnnamed(host, "values", host.ValueLength, names.Count);
        for (var i = 0; i < Math.Min(host.ValueLength, names.Count); i++)
        {
            var name = names[i];
            // An empty value throws out of the loop, so the values after it stay unbound;
            // BindingLinks catches and logs it.
            var value = host.GetValue(i) ?? throw new InvalidOperationException($"{host.ClassName}: value '{name}' is empty");
            var field = FindField(name);
            if (field is null)
            {
                Log.Error(host.ClassName + ":" + name + "未找到代码字段");
            }
            else if (value.GetType() == field.FieldType)
            {
                // Types must match exactly, with no numeric widening: an int value for a float
                // field ends in the mismatch error below.
                field.SetValue(this, value);
            }
            else if (field.FieldType.IsEnum && value is int number)
            {
                // Enum values travel as int; ToObject also accepts a number that no member of the
                // enum defines.
                field.SetValue(this, Enum.ToObject(field.FieldType, number));
            }
            else
            {
                Log.Error(host.ClassName + ":" + name + " Value类型不匹配 " + field.FieldType.Name + ":" + value.GetType().Name);
            }
        }
    }

    // A scene file whose name list is shorter than its list of links or values: the unnamed
    // ones have no field to go to, and the named ones are bound all the same.
    private static void ReportUnnamed(KivoBehaviourCreator host, string what, int count, int named)
    {
        if (count > named)
        {
            Log.Error($"{host.ClassName}: {count - named} of {count} {what} have no name and are not bound");
        }
    }

    private object? GetFinalObject(Type? targetType, object? source)
    {
        if (targetType is null || !EngineObjects.IsAlive(source))
        {
            return null;
        }

        var from = source!.GetType().FullName;
        if (KivoBehaviourExtension.IsTypeOrSubType(targetType, typeof(KivoBehaviourBase)))
        {
            // Reading Logic creates and binds the linked host's logic if it does not exist yet, so
            // binding can run through a chain of hosts. In a cycle, the object received may still
            // be only partly bound.
            if (source is KivoBehaviourCreator linkedHost && KivoBehaviourExtension.IsOrSub(linkedHost.Logic, targetType))
            {
                return linkedHost.Logic;
            }

            Log.Error("GetFinalObject Logic转换类型不对应:" + from + "->" + targetType.Name);
            return null;
        }

        if (targetType.IsInterface)
        {
            // For a linked host, only its logic is tested against the interface, not the host
            // component itself.
            if (source is KivoBehaviourCreator linkedHost)
            {
                if (targetType.IsInstanceOfType(linkedHost.Logic))
                {
                    return linkedHost.Logic;
                }

                Log.Error("GetFinalObject Interface kivob转换类型不对应:" + from + "->" + targetType.Name);
            }
            else if (targetType.IsInstanceOfType(source))
            {
                return source;
            }

            Log.Error("GetFinalObject Interface 转换类型不对应:" + from + "->" + targetType.Name);
            return null;
        }

        if (KivoBehaviourExtension.IsOrSub(source, targetType))
        {
            return source;
        }

        Log.Error("GetFinalObject 系统控件转换类型不对应:" + from + "->" + targetType.Name);
        return null;
    }
}
