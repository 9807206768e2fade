namespace Skyhop.Services;

/// <summary>One typed parameter of an event of the second analytics service: a 64-bit integer or a text.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Value = value;
    }

    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>A boxed <see cref="long"/> or a <see cref="string"/>.</summary>
    public object Value { get; }
}
