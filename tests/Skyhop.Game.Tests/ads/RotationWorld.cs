using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Game.Tests.framework;

namespace Skyhop.Game.Tests.ads;

/// <summary>
/// A game world with the module root, offline, so the modules' own downloads fail and the test
/// hands them their files. Sources registered here answer to their names in key files read
/// afterwards; <see cref="Journal"/> collects what the sources were asked, in order.
/// </summary>
public sealed class RotationWorld
{
    private int mark;

    public RotationWorld()
    {
        NoticeUI.RegisterNotice(NoticeID.AdStateChanged, (_, _) => AdStateChanges++);
    }

    public GameWorld Game { get; } = new(world => world.Current().Prefs());

    public AdOnlineModule Module => AdOnlineModule.Instance;

    public List<string> Journal { get; } = [];

    public int AdStateChanges { get; private set; }

    /// <summary>Info lines logged since the last <see cref="Mark"/>.</summary>
    public IEnumerable<string> Infos => Recent(LogLevel.Info);

    /// <summary>Errors logged since the last <see cref="Mark"/>.</summary>
    public IEnumerable<string> Errors => Recent(LogLevel.Error);

    public FakeAdSource Source(string name)
    {
        var source = new FakeAdSource(name, Journal);
        Module.AddSource(name, source);
        return source;
    }

    public void Strategy(short[,] grid) => Module.OnStrategy(true, Tools.ToData(grid));

    public void Keys(string text) => Module.OnKeys(true, Tools.ToData(text));

    /// <summary>Every pick draws <paramref name="draw"/>.</summary>
    public void Draws(float draw) => Module.Draw = () => draw;

    /// <summary>Starts the log and the journal afresh for what the test looks at next.</summary>
    public void Mark()
    {
        mark = Game.Lines.Entries.Count;
        Journal.Clear();
    }

    private IEnumerable<string> Recent(LogLevel level) =>
        Game.Lines.Entries.Skip(mark).Where(e => e.Level == level).Select(e => e.Message).ToList();
}
