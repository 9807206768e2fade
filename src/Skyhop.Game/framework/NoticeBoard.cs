namespace KivoGame;

/// <summary>The bus's handlers by notice; a notice is present only while it has handlers.</summary>
internal sealed class NoticeBoard
{
    public readonly Dictionary<NoticeID, NoticeHandlers> g_calldict = [];
}
