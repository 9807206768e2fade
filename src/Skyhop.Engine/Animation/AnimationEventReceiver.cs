/*
 * Binds a method to its component once, then calls it with the matching value of an event. The
 * constructor sets exactly one of the five fields, chosen by the method's return type and
 * parameter, and Invoke finds the one that is set. The method must have no parameter or a single
 * float, int or string, the shapes AnimationEventMethods collects.
 */
using System.Reflection;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Animation;

/// <summary>
/// One component's method bound for one event. Methods without a return value are called
/// through a delegate made once, so firing allocates nothing; others go through reflection.
/// </summary>
internal readonly struct AnimationEventReceiver
{
    private readonly Action? none;
    private readonly Action<float>? withFloat;
    private readonly Action<int>? withInt;
    private readonly Action<string>? withString;
    private readonly MethodInfo? reflected;

    public AnimationEventReceiver(Component owner, MethodInfo method)
    {
        Owner = owner;
        // An Action cannot be made from a method that returns a value, so such a method is kept
        // for reflection and its result is dropped.
        if (method.ReturnType != typeof(void))
        {
            reflected = method;
            return;
        }

        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            none = method.CreateDelegate<Action>(owner);
        }
        else if (parameters[0].ParameterType == typeof(float))
        {
            withFloat = method.CreateDelegate<Action<float>>(owner);
        }
        else if (parameters[0].ParameterType == typeof(int))
        {
            withInt = method.CreateDelegate<Action<int>>(owner);
        }
        else
        {
            // Anything not matched above is taken to be a string; another type would make
            // CreateDelegate throw.
            withString = method.CreateDelegate<Action<string>>(owner);
        }
    }

    public Component Owner { get; }

    /// <summary>
    /// The method's own parameter decides which value it gets, not the event's Argument.
    /// </summary>
    public void Invoke(AnimationEvent e)
    {
        if (none is not null)
        {
            none();
        }
        else if (withFloat is not null)
        {
            withFloat(e.FloatParameter);
        }
        else if (withInt is not null)
        {
            withInt(e.IntParameter);
        }
        else if (withString is not null)
        {
            withString(e.StringParameter);
        }
        else
        {
            InvokeReflected(e);
        }
    }

    private void InvokeReflected(AnimationEvent e)
    {
        var method = reflected!;
        var parameters = method.GetParameters();
        object?[]? args = parameters.Length == 0 ? null
            : parameters[0].ParameterType == typeof(float) ? [e.FloatParameter]
            : parameters[0].ParameterType == typeof(int) ? [e.IntParameter]
            : [e.StringParameter];
        // Without this flag an exception from the method would arrive wrapped in a
        // TargetInvocationException, unlike one thrown through a delegate.
        method.Invoke(Owner, BindingFlags.DoNotWrapExceptions, null, args, null);
    }
}
