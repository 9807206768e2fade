using System.Text.Json.Serialization;
using Skyhop.Server.Storage;

namespace Skyhop.Server.Runs;

/// <summary>What the runs API answers: the run's id, "verified", "refused", "pending" or "busy", and why when refused.</summary>
internal sealed record RunAnswer(
    [property: JsonPropertyName("id")] string? Id,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("reason")] string? Reason = null,
    [property: JsonPropertyName("location")] string? Location = null)
{
    public static RunAnswer Refused(string? id, string reason) => new(id, "refused", reason);

    public static RunAnswer Of(RunRecord run) => run.Status switch
    {
        RunStatus.Verified => new RunAnswer(run.Id, "verified"),
        RunStatus.Refused => Refused(run.Id, run.Reason ?? "refused"),
        _ => new RunAnswer(run.Id, "pending", Location: RunsApi.RunPath(run.Id)),
    };
}
