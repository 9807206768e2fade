namespace Skyhop.Tests.Replay;

/// <summary>
/// A throw-away content folder whose play scene is a single jump button carrying a
/// <see cref="StubClimber"/> (and a key stand-in, so Space presses it), plus the tables the
/// play modules read when they are made.
/// </summary>
public sealed class TinyPlayContent : IDisposable
{
    public TinyPlayContent(int pauseAtFrame = 0, int pauseFrames = 0)
    {
        Root = Directory.CreateTempSubdirectory("skyhop-tiny-play-").FullName;
        Write("datasheet/chapters_conf.csv", "ChapterID,ChapterName,BaseStage,CheckPointStage,GameStages,EndStage\n1,one,100,900,101,199\n");
        Write("datasheet/stages_conf.csv", "StageID,PrefabName,PrefabPath,Type,Height\n100,base,stages/ch1/base,base,500\n");
        Write("datasheet/heros_conf.csv", "HeroID,HeroName,PrefabPath,HorizontalVel,JumpForce,Mass,GravityScale,Cost\n1,blue,prefabs/heros/hero1,230,720,1,1.7,0\n");
        Write("datasheet/sound_conf.csv", "Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\n");
        Write("scenes/playscene1.json", $$"""
            { "kind": "scene", "objects": [
              { "name": "JumpButton", "tag": "jumpBtn", "components": [
                { "type": "KeyToPointer" },
                { "type": "Skyhop.Tests.Replay.StubClimber", "fields": { "pauseAtFrame": {{pauseAtFrame}}, "pauseFrames": {{pauseFrames}} } }
              ] }
            ] }
            """);
        Write("scenes/entry.json", """{ "kind": "scene", "objects": [] }""");
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private void Write(string file, string text)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
