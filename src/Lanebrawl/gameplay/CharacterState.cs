namespace Lanebrawl.Gameplay;

/// <summary>The states of a fighter's state machine.</summary>
public enum CharacterState
{
    idle = 0,
    run = 1,
    attack = 2,
    win = 3,
    die = 4,
    fall = 5,
    revive = 6,
    idleSurprised = 7,
}

/// <summary>The punching hand.</summary>
public enum CharacterPunch
{
    right = 0,
    left = 1,
}
