using System.Collections.Concurrent;
using System.Reflection;

namespace Skyhop.Engine.Animation;

/// <summary>
/// The methods an event name can call on one component type: instance methods, public or
/// not, of the type or its bases, with no parameter or one float, int or string. Worked
/// out once per type and name, whatever the number of animators.
/// </summary>
internal sealed class AnimationEventMethods
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), AnimationEventMethods> Cache = new();

    private AnimationEventMethods(Type type, string name)
    {
        // The most derived declaration of each shape wins, as a call in C# would pick it.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    NoArgument ??= method;
                }
                else if (parameters.Length == 1)
                {
                    var p = parameters[0].ParameterType;
                    if (p == typeof(float))
                    {
                        FloatArgument ??= method;
                    }
                    else if (p == typeof(int))
                    {
                        IntArgument ??= method;
                    }
                    else if (p == typeof(string))
                    {
                        StringArgument ??= method;
                    }
                }
            }
        }
    }

    public MethodInfo? NoArgument { get; }

    public MethodInfo? FloatArgument { get; }

    public MethodInfo? IntArgument { get; }

    public MethodInfo? StringArgument { get; }

    public static AnimationEventMethods For(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => new AnimationEventMethods(key.Type, key.Name));

    /// <summary>
    /// The method an event with <paramref name="argument"/> calls: the overload taking that
    /// value, else the one taking nothing, else any other (it then gets the event's default).
    /// </summary>
    public MethodInfo? Pick(AnimationEventArgument argument)
    {
        var matching = argument switch
        {
            AnimationEventArgument.Float => FloatArgument,
            AnimationEventArgument.Int => IntArgument,
            AnimationEventArgument.String => StringArgument,
            _ => null,
        };
        return matching ?? NoArgument ?? FloatArgument ?? IntArgument ?? StringArgument;
    }
}
