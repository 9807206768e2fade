namespace KivoGame;

/// <summary>The notices of the bus. The values are fixed: <see cref="AdStateChanged"/> is 20, not 17.</summary>
public enum NoticeID
{
    NONE = 0,
    UPDATE_NUM_RADISH = 1,
    UPDATE_NUM_COINS = 2,

    /// <summary>[0] bool: true pays with radish, false saves through a rewarded ad; [1] the checkpoint's scene object.</summary>
    SAVE_CHECKPOINT = 3,

    /// <summary>[0] the checkpoint's scene object; [1] int: 1 saved through an ad, 0 paid with radish.</summary>
    SAVE_CHECKPOINT_SUCCEEDED = 4,
    SAVE_CHECKPOINT_FAILED = 5,

    /// <summary>[0] float: height of the saved checkpoint; [1] string: name of its stage piece; [2] int: the save kind of notice 4.</summary>
    UPDATE_CHECKPOINT = 6,
    PAUSE_GAME = 7,
    RESUME_GAME = 8,
    LOAD_GAME = 9,

    /// <summary>[0] float: the hero's local height.</summary>
    REACH_TOP = 10,
    CHAPTER_SUCC = 11,
    DIE_ANIM_FINISHED = 12,
    REVIVE_ANIM_FINISHED = 13,
    COIN_ANIM_FINISHED = 14,
    RADISH_ANIM_FINISHED = 15,

    /// <summary>[0] Vector3: the hero's local position.</summary>
    PLAY_JUMP_EFFECT = 16,
    AdStateChanged = 20,

    /// <summary>[0] <see cref="CompletedPlay"/>: the play that just reached its chapter's end.</summary>
    PLAY_COMPLETED = 21,
}
