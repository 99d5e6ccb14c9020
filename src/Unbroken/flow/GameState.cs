namespace Unbroken.Flow;

/// <summary>The game's flow states. The names appear in the log exactly as written.</summary>
public enum GameState
{
    Invaild = 0,
    WaitForStart = 1,
    Playing_WaitOperation = 2,
    PassCurrentMission = 3,
    OpenSettings = 4,
    Total = 5,
}
