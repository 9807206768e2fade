namespace KivoGame;

/// <summary>A handler of the notice bus; <paramref name="objects"/> is the sender's argument list as built (it may be null).</summary>
public delegate void NoticeCall(NoticeID noticeId, object?[]? objects);
