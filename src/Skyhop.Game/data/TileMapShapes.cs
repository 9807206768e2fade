namespace KivoFramework;

/// <summary>A rectangle object of an imported tile map, in map units with y growing downwards.</summary>
public readonly record struct TileMapRectangle(float X, float Y, float Width, float Height);

/// <summary>What an imported tile map says about itself: how many world units one map unit is.</summary>
public readonly record struct TileMapInfo(float ExportScale);
