using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoFramework;

public static partial class Tools
{
    public const string GrayMaterialPath = "GrayMaterial";
    public const string DefaultMaterialPath = "Default UI Material";

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> that sits where the
    /// template says relative to its new parent, with the template's layer and tag. Without a
    /// parent the copy stays at the root of the active scene.
    /// </summary>
    public static SceneObject AddSceneObject(SceneObject? parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = template.World.Instantiate(template);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent.Transform, worldPositionStays: true);
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalRotation = template.Transform.LocalRotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
            copy.Layer = template.Layer;
            copy.Tag = template.Tag;
        }

        return copy;
    }

    /// <summary>A copy of <paramref name="template"/> attached under <paramref name="parent"/> where it stands in the world, on the parent's layer.</summary>
    public static SceneObject CopySceneObject(SceneObject? parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = template.World.Instantiate(template);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent.Transform, worldPositionStays: true);
            copy.Layer = parent.Layer;
        }

        return copy;
    }

    /// <summary>A copy of the template at <paramref name="pathName"/> at the origin of <paramref name="parent"/>; null, logged, when there is no such template.</summary>
    public static SceneObject? CreateFromTemplate(SceneObject? parent, string pathName)
    {
        var template = Resources.Load<SceneObject>(pathName);
        if (template is null)
        {
            Log.Error("未发现Prefab" + pathName);
            return null;
        }

        var copy = template.World.Instantiate(template);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent.Transform, worldPositionStays: true);
        }

        copy.Transform.LocalPosition = Vector2.Zero;
        return copy;
    }

    /// <summary>Greys out a UI image, or gives it back its ordinary look.</summary>
    public static void SetImageGray(Image image, bool gray)
    {
        ArgumentNullException.ThrowIfNull(image);
        var path = gray ? GrayMaterialPath : DefaultMaterialPath;
        var material = Resources.Load<Material>(path);

        // Without a material an image draws the ordinary way, so only a missing grey one is worth telling.
        if (material is null && gray)
        {
            Log.Error($"Tools.SetImageGray: no material at '{path}'; the image keeps the ordinary look");
        }

        image.material = material;
    }
}
