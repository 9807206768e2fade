namespace Skyhop.Engine.UI;

/// <summary>One laid-out line: a run of a text's codepoints and its drawn width in pixels (trailing spaces not counted).</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
