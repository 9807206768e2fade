/*
 * Drives scene objects from one animation clip on behalf of one animator. Resolve finds the target
 * and component of each curve, Apply writes the curve values for a given time, and Fire calls the
 * methods of one event. The arrays run parallel to the clip's curves and events, so an index means
 * the same entry in both, and the clip's lists must keep their size and order. The constructor
 * looks up event methods but no curve targets, so Apply writes nothing until Resolve has run.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Animation;

/// <summary>
/// One clip tied to one animator's objects: the object and component each curve drives,
/// and the methods each event calls. Targets are looked up when the clip's state is
/// entered (and again when a target was destroyed), never per frame, so a steady frame
/// only writes values.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Animator animator;
    /// <summary>
    /// A null entry means the curve is skipped: its path led nowhere, or the component it needs is
    /// missing. Apply does not retry null entries; only Resolve does.
    /// </summary>
    private readonly SceneObject?[] targets;
    /// <summary>
    /// Null beside a valid target is normal for scale, rotation and active curves, and for position
    /// curves on an object without a RectTransform.
    /// </summary>
    private readonly Component?[] components;
    private readonly bool[] reported;
    /// <summary>
    /// A null entry has not been looked up since the last clear; an empty array was looked up and
    /// nothing matched, so the search is not repeated on each call.
    /// </summary>
    private readonly AnimationEventReceiver[]?[] receivers;
    private int componentCountSeen = -1;

    public ClipBinding(Animator animator, AnimationClip clip)
    {
        this.animator = animator;
        Clip = clip;
        targets = new SceneObject?[clip.Curves.Count];
        components = new Component?[clip.Curves.Count];
        reported = new bool[clip.Curves.Count];
        receivers = new AnimationEventReceiver[]?[clip.Events.Count];

        // The methods the events call are looked up once the animator's object has its
        // components, so that the first pass of a clip in play finds them ready.
        var owner = animator.SceneObject;
        // Recorded together with the lookup below, so the first Fire does not throw the results
        // away unless the component count has changed since.
        componentCountSeen = owner.Components.Count;
        for (var i = 0; i < receivers.Length; i++)
        {
            receivers[i] = FindReceivers(owner, clip.Events[i]);
        }
    }

    public AnimationClip Clip { get; }

    /// <summary>Looks up every curve's target again, so objects added or renamed since are found.</summary>
    public void Resolve()
    {
        var curves = Clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            ResolveCurve(i);
        }
    }

    /// <summary>Poses the targets at <paramref name="time"/> seconds into the clip.</summary>
    public void Apply(float time)
    {
        var curves = Clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            // The path is searched again, so a new object with the same name takes over. If there
            // is none, the entry becomes null and the check below skips the curve.
            if (targets[i] is { IsDestroyed: true })
            {
                ResolveCurve(i);
            }

            if (targets[i] is { } target)
            {
                ApplyCurve(curves[i], target, components[i], time);
            }
        }
    }

    /// <summary>Calls event <paramref name="index"/> on every component of the animator's object that has its method.</summary>
    public void Fire(int index)
    {
        var owner = animator.SceneObject;
        if (owner.Components.Count != componentCountSeen)
        {
            // Components came or went: the methods found before may be stale.
            Array.Clear(receivers);
            componentCountSeen = owner.Components.Count;
        }

        var e = Clip.Events[index];
        // After a clear, only the event being fired is looked up here; the others wait until their
        // own turn.
        var list = receivers[index] ??= FindReceivers(owner, e);
        if (list.Length == 0)
        {
            // The clip keeps track of what was reported, by function name, so this binding needs
            // no flag of its own for events.
            if (Clip.FirstReportOfMissing(e.Function))
            {
                animator.World.Log.Write(LogLevel.Warning, $"Animation '{Clip.Path}': event at {e.Time} s calls {e.Function}, which no component of '{owner.Name}' has (a method with no parameter or one float, int or string)");
            }

            return;
        }

        // The loop runs over a local reference to the array. If a called method changes the
        // components and fires another event, clearing the receivers field does not disturb this
        // pass.
        foreach (var receiver in list)
        {
            // Checked at call time because an earlier receiver in this same loop may have
            // destroyed a later one's component.
            if (receiver.Owner.IsDestroyed)
            {
                continue;
            }

            // One failing method is logged and the loop goes on, so the remaining receivers still
            // get the event.
            try
            {
                receiver.Invoke(e);
            }
            catch (Exception ex)
            {
                animator.World.Log.Write(LogLevel.Error, $"Animation '{Clip.Path}': event {e.Function} on {receiver.Owner.GetType().Name} of '{owner.Name}' failed{Environment.NewLine}{ex}");
            }
        }
    }

    /// <summary>
    /// Keeps component order, which is also the order of the calls. Pick chooses by the event's
    /// argument, and a component for which it gives null is passed over.
    /// </summary>
    private static AnimationEventReceiver[] FindReceivers(SceneObject owner, AnimationEvent e)
    {
        var found = new List<AnimationEventReceiver>();
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsDestroyed && AnimationEventMethods.For(component.GetType(), e.Function).Pick(e.Argument) is { } method)
            {
                found.Add(new AnimationEventReceiver(component, method));
            }
        }

        return [.. found];
    }

    /// <summary>
    /// Writes one property and leaves its neighbours alone, since X and Y, or the four colour
    /// channels, are separate curves that may drive the same value. The component must be the one
    /// ComponentFor chose for this curve.
    /// </summary>
    private static void ApplyCurve(AnimationCurve curve, SceneObject target, Component? component, float time)
    {
        var transform = target.Transform;
        switch (curve.Property)
        {
            case CurveProperty.PositionX:
                if (component is RectTransform rx)
                {
                    rx.anchoredPosition.X = curve.Evaluate(time);
                }
                else
                {
                    // Only X is replaced; the Y written by another curve, or set by the game,
                    // survives.
                    transform.LocalPosition = transform.LocalPosition with { X = curve.Evaluate(time) };
                }

                break;
            case CurveProperty.PositionY:
                if (component is RectTransform ry)
                {
                    ry.anchoredPosition.Y = curve.Evaluate(time);
                }
                else
                {
                    transform.LocalPosition = transform.LocalPosition with { Y = curve.Evaluate(time) };
                }

                break;
            case CurveProperty.ScaleX:
                transform.LocalScale = transform.LocalScale with { X = curve.Evaluate(time) };
                break;
            case CurveProperty.ScaleY:
                transform.LocalScale = transform.LocalScale with { Y = curve.Evaluate(time) };
                break;
            case CurveProperty.Rotation:
                transform.LocalRotation = curve.Evaluate(time);
                break;
            case CurveProperty.ColorR or CurveProperty.ColorG or CurveProperty.ColorB or CurveProperty.ColorA:
                if (component is Graphic graphic)
                {
                    graphic.color = WithChannel(graphic.color, curve.Property, curve.Evaluate(time));
                }

                break;
            case CurveProperty.Sprite:
                if (component is Image image)
                {
                    image.sprite = curve.EvaluateSprite(time);
                }

                break;
            case CurveProperty.Active:
                target.SetActive(curve.EvaluateFlag(time));
                break;
            case CurveProperty.Enabled:
                if (component is not null)
                {
                    component.Enabled = curve.EvaluateFlag(time);
                }

                break;
        }
    }

    /// <summary>
    /// The last arm stands for alpha, so callers must pass a colour channel only.
    /// </summary>
    private static Color WithChannel(Color color, CurveProperty channel, float value) => channel switch
    {
        CurveProperty.ColorR => color with { R = value },
        CurveProperty.ColorG => color with { G = value },
        CurveProperty.ColorB => color with { B = value },
        _ => color with { A = value },
    };

    /// <summary>
    /// Null for a position curve makes ApplyCurve fall back to the plain transform; for scale,
    /// rotation and active it means no component is involved.
    /// </summary>
    private static Component? ComponentFor(AnimationCurve curve, SceneObject target) => curve.Property switch
    {
        CurveProperty.PositionX or CurveProperty.PositionY => target.GetComponent<RectTransform>(),
        CurveProperty.ColorR or CurveProperty.ColorG or CurveProperty.ColorB or CurveProperty.ColorA => target.GetComponent<Graphic>(),
        CurveProperty.Sprite => target.GetComponent<Image>(),
        CurveProperty.Enabled => FindByTypeName(target, curve.ComponentType!),
        _ => null,
    };

    /// <summary>
    /// Returns the first match in component order. The comparison uses the component's exact
    /// runtime type, by short or full name, so the name of a base class finds nothing.
    /// </summary>
    private static Component? FindByTypeName(SceneObject target, string typeName)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var type = component.GetType();
            if (!component.IsDestroyed && (type.Name == typeName || type.FullName == typeName))
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>
    /// Lists the properties that work without a component. A property added to the enum counts as
    /// needing one until it is listed here, so without an arm in ComponentFor too its curves would
    /// never get a target.
    /// </summary>
    private static bool NeedsComponent(CurveProperty property) =>
        property is not (CurveProperty.PositionX or CurveProperty.PositionY or CurveProperty.ScaleX or CurveProperty.ScaleY
            or CurveProperty.Rotation or CurveProperty.Active);

    /// <summary>
    /// An empty path is the root itself. For "Body/Arm" the first pass takes "Body" and leaves
    /// "Arm"; the second finds no slash, so the matching child is the result. Among children with
    /// equal names the first is followed, with no return to try the others.
    /// </summary>
    private static SceneObject? FindPath(SceneObject root, string path)
    {
        if (path.Length == 0)
        {
            return root;
        }

        // Walks the '/'-separated names without splitting the text, so re-binding allocates nothing.
        var current = root.Transform;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = current.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (name.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current.SceneObject;
            }

            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>
    /// Stores target and component together so they always belong to the same lookup.
    /// </summary>
    private void ResolveCurve(int i)
    {
        var curve = Clip.Curves[i];
        var target = FindPath(animator.SceneObject, curve.Path);
        var component = target is null ? null : ComponentFor(curve, target);
        if (target is not null && component is null && NeedsComponent(curve.Property))
        {
            // Dropping the target folds a missing component into the missing-target case, leaving
            // Apply a single null test.
            target = null;
        }

        targets[i] = target;
        components[i] = component;
        if (target is null && !reported[i])
        {
            // Told once per animator and curve: a missing target is a content fault, not a per-frame event.
            reported[i] = true;
            animator.World.Log.Write(LogLevel.Warning, $"Animation '{Clip.Path}' on '{animator.SceneObject.Name}': {Describe(curve)} has no target; the curve is skipped");
        }
    }

    /// <summary>
    /// A missing target can mean a wrong path or an absent component, so the text names the
    /// required component wherever there is one.
    /// </summary>
    private static string Describe(AnimationCurve curve)
    {
        var where = curve.Path.Length == 0 ? "the animator's own object" : $"'{curve.Path}'";
        return curve.Property switch
        {
            CurveProperty.ColorR or CurveProperty.ColorG or CurveProperty.ColorB or CurveProperty.ColorA => $"the colour curve of {where} (needs a Graphic)",
            CurveProperty.Sprite => $"the sprite curve of {where} (needs an Image)",
            CurveProperty.Enabled => $"the enabled curve of {where} (needs a {curve.ComponentType})",
            _ => $"the {curve.Property} curve of {where}",
        };
    }
}
