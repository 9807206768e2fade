namespace KivoGame;

/// <summary>The names of the start-up and menu scenes, as the content names them.</summary>
public static class MenuScenes
{
    public const string Logo = "logo";
    public const string Opening = "OP";
    public const string Entry = "entry";
    public const string Chapter = "Chapter";
    public const string Shop = "shop";
    public const string Setting = "setting";
    public const string About = "about";
    public const string PlayOptions = "options";
    public const string Board = "board";
}
