using Skyhop.Engine.Platform;

namespace Skyhop.Services.Tests.Ads;

/// <summary>
/// Without a network the game asks for an advert every few seconds all through a play and is
/// refused every time; once the first refusal has been answered, the next ones make no garbage.
/// </summary>
public sealed class RefusedLoadAllocationTests
{
    public static TheoryData<string, int> Refusals => new()
    {
        { "not initialised", AdError.NotInitialized },
        { "empty unit", AdError.InvalidAdUnit },
        { "no fill", AdError.NoFill },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_warm_refused_load_allocates_nothing(string refusal, int code)
    {
        var host = new HeadlessHost();
        var sdk = new HouseAdMediation(host.World, refusal == "no fill" ? HouseAdFill.None : HouseAdFill.House, loadSeconds: 0.05f);
        if (refusal != "not initialised")
        {
            sdk.Initialize();
            host.RunFrame();
        }

        var unit = refusal == "empty unit" ? "" : MediationWorld.Unit;
        var refused = 0;
        var lastCode = 0;
        sdk.InterstitialLoadFailed += (_, error) =>
        {
            refused++;
            lastCode = error.Code;
        };

        void AskUntilRefused()
        {
            var before = refused;
            sdk.LoadInterstitial(unit);
            for (var frame = 0; frame < 20 && refused == before; frame++)
            {
                host.RunFrame();
            }
        }

        // The first refusal and a few frames after it size what the answers need.
        AskUntilRefused();
        host.RunFrames(3);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            AskUntilRefused();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal((6, code), (refused, lastCode));
    }
}
