using System.Net.NetworkInformation;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;

namespace Skyhop.Game.Tests.ads;

/// <summary>
/// A game world for the ad facade: a machine whose network the test switches, the two rotation
/// modules each with one key ("k1") of a test source when the test arms them, and a record of
/// the notices the facade sends, each with the music switch as it stood when it was sent.
/// </summary>
public sealed class FacadeWorld
{
    private static readonly NetworkInterfaceState Cable = new(NetworkInterfaceType.Ethernet, OperationalStatus.Up);

    private int mark;

    public FacadeWorld(bool withDevice = true)
    {
        Game = new GameWorld(world =>
        {
            world.Current().Prefs();
            if (withDevice)
            {
                world.Service(new DeviceInfo(interfaces: () => Interfaces));
            }
        });
        foreach (var id in (NoticeID[])[NoticeID.SAVE_CHECKPOINT_SUCCEEDED, NoticeID.SAVE_CHECKPOINT_FAILED, NoticeID.RESUME_GAME])
        {
            NoticeUI.RegisterNotice(id, (notice, args) => Notices.Add(new Sent(notice, args, AudioModule.Instance.Music)));
        }
    }

    public GameWorld Game { get; }

    public ADModule Facade => ADModule.Instance;

    public IReadOnlyList<NetworkInterfaceState> Interfaces { get; set; } = [Cable];

    public bool Online
    {
        set => Interfaces = value ? [Cable] : [];
    }

    public List<string> Journal { get; } = [];

    public List<Sent> Notices { get; } = [];

    public FakeAdSource? Reward { get; private set; }

    public FakeAdSource? Insert { get; private set; }

    /// <summary>The lines only the facade writes, logged since the last <see cref="Mark"/>.</summary>
    public IEnumerable<string> FacadeLines =>
        Game.Lines.Entries.Skip(mark)
            .Where(e => e.Message is ADModule.NoAdvertLine or ADModule.ShortAdClosedLine)
            .Select(e => $"{e.Level} {e.Message}")
            .ToList();

    /// <summary>Gives the rewarded rotation a source "alpha" whose key is ready when <paramref name="ready"/>.</summary>
    public FakeAdSource ArmReward(bool ready = true)
    {
        var module = AdOnlineModule.Instance;
        Reward = new FakeAdSource("alpha", Journal);
        module.AddSource("alpha", Reward);
        module.OnStrategy(true, Tools.ToData(new short[,] { { 1, 1, 0, 0, 0, 0 } }));
        module.OnKeys(true, Tools.ToData("alpha||app1||k1"));
        Ready(Reward, ready);
        return Reward;
    }

    /// <summary>Gives the insert rotation a source "beta" whose key is ready when <paramref name="ready"/>.</summary>
    public FakeAdSource ArmInsert(bool ready = true)
    {
        Insert = ArmInsertRotation(Journal);
        Ready(Insert, ready);
        return Insert;
    }

    /// <summary>Gives the insert rotation of the current world a source "beta" with the one key "k1", not yet ready, after any keys it has.</summary>
    public static FakeAdSource ArmInsertRotation(List<string> journal)
    {
        var module = AdOnlineInsertModule.Instance;
        var source = new FakeAdSource("beta", journal);
        module.AddSource("beta", source);
        var id = (short)module.IDlist.Count;
        module.OnKeys(true, Tools.ToData("beta||app2||k1"));
        module.OnStrategy(true, Tools.ToData(new short[,] { { 1, 1, 0, 0, 0, id } }));
        return source;
    }

    /// <summary>A machine on a cable, for worlds that must be online.</summary>
    public static IReadOnlyList<NetworkInterfaceState> OnCable => [Cable];

    public static void Ready(FakeAdSource source, bool ready)
    {
        if (ready)
        {
            source.ReadyKeys.Add("k1");
        }
        else
        {
            source.ReadyKeys.Clear();
        }
    }

    /// <summary>Sets the music switch as the caller left it, and starts the log, journal and notices afresh.</summary>
    public void Mark(bool music = true)
    {
        AudioModule.Instance.Music = music;
        mark = Game.Lines.Entries.Count;
        Journal.Clear();
        Notices.Clear();
    }

    /// <summary>One notice as the game heard it.</summary>
    public sealed record Sent(NoticeID Id, object?[]? Args, bool MusicOn)
    {
        public override string ToString() => $"{Id} [{string.Join(", ", Args ?? [])}] music {(MusicOn ? "on" : "off")}";
    }
}
