/*
 * Checks that ComposeTable points its environment variable at /dev/null when it is unset and
 * leaves a value that is already there alone.
 */
using System.Runtime.InteropServices;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

/// <summary>A window that takes no typed text has the X input method read no compose table, unless the player named one.</summary>
public sealed partial class ComposeTableTests
{
    [Theory]
    [InlineData(null, "/dev/null")]
    [InlineData("/home/player/.XCompose", "/home/player/.XCompose")]
    public void The_compose_table_is_left_unread_unless_one_is_named(string? named, string expected)
    {
        // On other systems the test passes without checking anything, as it calls libc directly.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var before = ComposeTable.Native(ComposeTable.Variable);
        try
        {
            // The variable is set through libc because .NET on Unix keeps its own copy of the
            // environment, and changes to that copy do not reach native code.
            Assert.Equal(0, named is null ? unsetenv(ComposeTable.Variable) : setenv(ComposeTable.Variable, named, 1));

            Assert.Equal(named is null, ComposeTable.LeaveUnread());

            Assert.Equal(expected, ComposeTable.Native(ComposeTable.Variable));
        }
        finally
        {
            // The environment belongs to the whole process, so the earlier value is put back even
            // when a check fails.
            _ = before is null ? unsetenv(ComposeTable.Variable) : setenv(ComposeTable.Variable, before, 1);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
