using System.Numerics;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.ShippedContent;

/// <summary>The shipped tables and the stage pieces they name, loaded from the game's content folder in both languages.</summary>
public sealed class ChapterContent
{
    public static readonly string ContentPath = DataFolders.FindContentPath(AppContext.BaseDirectory);

    public static readonly string[] PieceFolders = ["stages", "stages_en"];

    // Owns nothing to remove: the content is the shipped folder.
    private readonly TestWorld world = TestWorld.Create().Current().Content(ContentPath).Build();

    public ChapterContent()
    {
        Chapters.Load();
        Stages.Load();
    }

    public World World => world.World;

    public MemoryLogSink LogLines => world.Log;

    public ChapterConfTable Chapters { get; } = new();

    public StagesConfTable Stages { get; } = new();

    /// <summary>The chapter's stage ids bottom first, as the tower is assembled.</summary>
    public static string[] StageIds(ChapterConfRow row) => string.Join(":", row.BaseStage, row.GameStages, row.EndStage).Split(':');

    public StagesConfRow Row(string stageID) => Stages.Find_StageID(stageID) ?? throw new Xunit.Sdk.XunitException($"stage '{stageID}' has no row");

    public static float Height(StagesConfRow row) => float.Parse(row.Height, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The piece's template in one language set, as the assembly would pick it.</summary>
    public SceneObject? Piece(StagesConfRow row, string folder)
    {
        World.MakeCurrent();
        return Resources.Load<SceneObject>(folder == "stages" ? row.PrefabPath : row.PrefabPath.Replace("stages", folder, StringComparison.Ordinal));
    }

    public static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var o in Tree(child.SceneObject))
            {
                yield return o;
            }
        }
    }

    /// <summary>Where an object sits in its piece's frame: the sum of the local positions up to the piece.</summary>
    public static Vector2 InPiece(SceneObject obj, SceneObject piece)
    {
        var at = Vector2.Zero;
        for (var t = obj.Transform; t is not null && t != piece.Transform; t = t.Parent)
        {
            at += t.LocalPosition;
        }

        return at;
    }

    /// <summary>The box a collider covers in its piece's frame (turns of colliders are not used by our pieces).</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(Collider2D collider, SceneObject piece)
    {
        var centre = InPiece(collider.SceneObject, piece) + collider.offset;
        var half = collider switch
        {
            BoxCollider2D b => b.size / 2f,
            CircleCollider2D c => new Vector2(c.radius),
            _ => Vector2.Zero,
        };
        return (centre - half, centre + half);
    }
}
