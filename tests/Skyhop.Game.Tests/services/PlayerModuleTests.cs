/*
 * Checks PlayerModule's user number and version text. Reading UserID makes and stores a number
 * when there is none or the stored one cannot be used; otherwise it returns what is stored. The
 * tests prepare the prefs of a ServiceWorld, read the static property and compare it with
 * StorageModule.
 */
using System.Reflection;
using System.Reflection.Emit;
using KivoGame;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.Data;

namespace Skyhop.Game.Tests.services;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class and
/// AnalyticsModuleTests, which also makes user numbers, do not overlap.
/// </summary>
[Collection(RandomDrawsCollection.Name)]
public sealed class PlayerModuleTests : IDisposable
{
    private readonly ServiceWorld services = new();

    public void Dispose() => services.Dispose();

    [Fact]
    public void A_fresh_install_gets_a_user_number_on_first_read_and_keeps_it_in_later_runs()
    {
        Assert.False(StorageModule.Has(StorageKey.UserID));

        var first = PlayerModule.UserID;

        // Both ends are included, so a new number may be 0 but not int.MaxValue.
        Assert.InRange(first, 0, int.MaxValue - 1);
        Assert.Equal(first, StorageModule.Load<int>(StorageKey.UserID));
        Assert.Equal(first, PlayerModule.UserID);

        // A second world over the same prefs stands for a later run; the static property now reads
        // through it.
        using var laterRun = new ServiceWorld(services.Prefs);
        Assert.Equal(first, PlayerModule.UserID);
        Assert.Empty(services.ProblemLines);
    }

    [Fact]
    public void A_stored_user_number_is_read_as_it_is()
    {
        // 0 is a valid number and must not be taken for a missing one.
        StorageModule.Save(StorageKey.UserID, 0);
        Assert.Equal(0, PlayerModule.UserID);
        StorageModule.Save(StorageKey.UserID, int.MaxValue);
        Assert.Equal(int.MaxValue, PlayerModule.UserID);
    }

    [Fact]
    public void A_stored_value_of_another_type_is_logged_and_replaced_by_a_new_number_that_then_stays()
    {
        StorageModule.Save(StorageKey.UserID, "12345");

        var id = PlayerModule.UserID;

        // Reading twice but finding one logged error shows that the replacement was stored in a
        // readable form.
        Assert.Equal(id, PlayerModule.UserID);
        Assert.Equal(id, StorageModule.Load<int>(StorageKey.UserID));
        var error = Assert.Single(services.ProblemLines);
        Assert.StartsWith("The stored value UserID is not a user number (", error, StringComparison.Ordinal);
        Assert.EndsWith("); a new user number replaces it", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_text_that_is_not_a_value_is_set_aside_and_a_new_number_is_made()
    {
        // Written past StorageModule, so the text lacks the form that Save would give it.
        services.Prefs.SetString("UserID", "not base64 at all!");

        var id = PlayerModule.UserID;

        Assert.Equal(id, StorageModule.Load<int>(StorageKey.UserID));
        Assert.Equal("not base64 at all!", services.Prefs.GetString("UserID.bad"));
    }

    [Fact]
    public void Making_the_module_does_not_make_the_user_number()
    {
        _ = PlayerModule.Instance;
        Assert.False(StorageModule.Has(StorageKey.UserID));
    }

    /// <summary>
    /// The part from "+" on is dropped, while a "-beta" suffix stays.
    /// </summary>
    [Theory]
    [InlineData("2.0", "v2.0")]
    [InlineData("1.2.0", "v1.2.0")]
    [InlineData("1.2.0+3f2a9c", "v1.2.0")]
    [InlineData("0.9.1-beta", "v0.9.1-beta")]
    public void The_version_text_is_v_and_the_platform_version_with_nothing_between(string platformVersion, string expected)
    {
        services.Register(new DeviceInfo(application: AssemblyOfVersion(platformVersion)));
        Assert.Equal(expected, PlayerModule.Version);
    }

    private static Assembly AssemblyOfVersion(string version)
    {
        // A version is an assembly attribute, so a throw-away assembly is built in memory to carry
        // the one wanted; the Guid keeps the names apart.
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("VersionProbe" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        var constructor = typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!;
        assembly.SetCustomAttribute(new CustomAttributeBuilder(constructor, [version]));
        return assembly;
    }
}
