/*
 * Checks that AnalyticsModule makes the stored user number on first use and that its operations
 * send nothing. The constructor registers both services before a test first asks for the module.
 * The tests then look at storage, the service files and the log.
 */
using KivoGame;
using Skyhop.Game.Tests.Data;
using Skyhop.Services;

namespace Skyhop.Game.Tests.services;

[Collection(RandomDrawsCollection.Name)]
public sealed class AnalyticsModuleTests : IDisposable
{
    private readonly ServiceWorld services = new();
    private readonly FirstAnalytics first;
    private readonly SecondAnalytics second;

    public AnalyticsModuleTests()
    {
        // Register returns the interface it registers under, so the cast recovers the class, whose
        // FilePath and Dispose are needed here.
        first = services.Register<IFirstAnalytics>(new FirstAnalytics(services.DataFolder)) as FirstAnalytics ?? throw new InvalidOperationException();
        second = services.Register<ISecondAnalytics>(new SecondAnalytics(services.DataFolder)) as SecondAnalytics ?? throw new InvalidOperationException();
    }

    public void Dispose()
    {
        // The services close before the world deletes the data folder, since Windows refuses to
        // delete a file still held open.
        first.Dispose();
        second.Dispose();
        services.Dispose();
    }

    [Fact]
    public void The_first_use_makes_the_user_number_on_a_fresh_install()
    {
        Assert.False(StorageModule.Has(StorageKey.UserID));

        var module = AnalyticsModule.Instance;

        Assert.Same(module, AnalyticsModule.Instance);
        // Has is checked before PlayerModule.UserID is read, because that read would itself make a
        // missing number.
        Assert.True(StorageModule.Has(StorageKey.UserID));
        Assert.Equal(StorageModule.Load<int>(StorageKey.UserID), PlayerModule.UserID);
    }

    [Fact]
    public void Every_operation_sends_nothing_to_either_service()
    {
        var module = AnalyticsModule.Instance;
        module.Init();
        module.SetAccount("42", "player");
        module.OnEvent(AnalyticsEvents.Die, new Dictionary<string, object> { ["height"] = 120 });
        module.OnEvent(AnalyticsEvents.Die, "1234.5");
        module.OnEvent("notice");
        module.OnBeginLevel(3);
        module.OnCompleted(3, true, "done");

        Assert.False(File.Exists(first.FilePath));
        Assert.False(File.Exists(second.FilePath));
        Assert.Empty(services.ProblemLines);
        Assert.Empty(services.InfoLines);
    }
}
