using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.Solver.Codes;
using Unbroken.Solver.Daily;
using Unbroken.Solver.Rules;

namespace Unbroken.Flow;

/// <summary>
/// A mission from outside the catalogue played in its place: the mission of a day, or a mission
/// passed on as a code. While one is played every lookup of the current mission's records reads
/// it instead of the catalogue's, and passing it changes no progress: the catalogue's current and
/// furthest missions stay as they were. The board of a day is made on a worker and shown the frame
/// it is ready; until then the board before it stays and takes no stroke.
/// </summary>
public static class SGuestMission
{
    // What guest mission is played, one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SGuestMissionState> _stateSlot = new();

    private static SGuestMissionState S => _stateSlot.GetOrCreate(static () => new SGuestMissionState());

    private static Task<DailyBoard>? _making
    {
        get => S.Making;
        set => S.Making = value;
    }
    private static DateOnly _makingDate
    {
        get => S.MakingDate;
        set => S.MakingDate = value;
    }
    private static bool _changed
    {
        get => S.Changed;
        set => S.Changed = value;
    }

    /// <summary>Made on the frame that asks rather than on a worker (the headless host, whose runs must come out alike).</summary>
    public static bool MakeOnFrame
    {
        get => S.MakeOnFrame;
        set => S.MakeOnFrame = value;
    }

    /// <summary>True while a guest mission's board is what is played.</summary>
    public static bool IsPlaying => Mode is not null;

    /// <summary>True while a day's board is being made.</summary>
    public static bool IsMaking => _making is not null;

    /// <summary>The day whose mission is played, or null for a coded mission or none.</summary>
    public static DateOnly? Day
    {
        get => S.Day;
        private set => S.Day = value;
    }

    /// <summary>The code of the mission played.</summary>
    public static string? Code
    {
        get => S.Code;
        private set => S.Code = value;
    }

    /// <summary>The board played, for the solver's hint.</summary>
    public static Mission? Board
    {
        get => S.Board;
        private set => S.Board = value;
    }

    public static GameModeSetting? Mode
    {
        get => S.Mode;
        private set => S.Mode = value;
    }

    public static MapSetting? Map
    {
        get => S.Map;
        private set => S.Map = value;
    }

    /// <summary>Changes every time the mission played changes, for views that cache what they show.</summary>
    public static int Serial
    {
        get => S.Serial;
        private set => S.Serial = value;
    }

    /// <summary>The last thing to tell the player about a guest mission ("That code is damaged"), or "".</summary>
    public static string Message
    {
        get => S.Message;
        private set => S.Message = value;
    }

    /// <summary>Changes every time <see cref="Message"/> is said again.</summary>
    public static int MessageSerial
    {
        get => S.MessageSerial;
        private set => S.MessageSerial = value;
    }

    /// <summary>Forgets everything: a new game starts on the catalogue.</summary>
    public static void Forget()
    {
        MakeOnFrame = false;
        _making = null;
        _changed = false;
        Day = null;
        Code = null;
        Board = null;
        Mode = null;
        Map = null;
        Message = string.Empty;
        Serial++;
        MessageSerial++;
    }

    /// <summary>Plays a mission read from a code or a mission file (already checked by <see cref="MissionCode"/>).</summary>
    public static void PlayCode(Mission mission, string code)
    {
        ArgumentNullException.ThrowIfNull(mission);
        ArgumentNullException.ThrowIfNull(code);
        StopMaking();
        Set(mission, null, code);
    }

    /// <summary>Reads <paramref name="text"/> as a code and plays it; false, playing nothing, when it is refused.</summary>
    public static bool TryPlayCode(string? text) => TryPlayCode(text, out _);

    /// <summary>The same, giving the reason a refused code was refused (the log has it too).</summary>
    public static bool TryPlayCode(string? text, out string problem)
    {
        Mission? mission = MissionCode.Decode(text, out problem);
        if (mission is null)
        {
            Log.Warning("SGuestMission -> a code was refused: " + problem);
            return false;
        }

        PlayCode(mission, MissionCode.Encode(mission, out _) ?? text!.Trim());
        return true;
    }

    /// <summary>Starts making the mission of <paramref name="date"/>; it is played once made.</summary>
    public static void PlayDay(DateOnly date)
    {
        _makingDate = date;
        if (MakeOnFrame)
        {
            _making = null;
            Take(DailyMission.Make(date), date);
            return;
        }

        _making = Task.Run(() => DailyMission.Make(date));
        Say("Making the mission of " + DailyMission.DateText(date) + " ...");
    }

    /// <summary>Back to the catalogue: its current mission is played next.</summary>
    public static void Leave()
    {
        if (!IsPlaying && _making is null)
        {
            return;
        }

        StopMaking();
        Day = null;
        Code = null;
        Board = null;
        Mode = null;
        Map = null;
        Serial++;
    }

    /// <summary>
    /// Once a frame: true when the mission to play has changed since it was last asked (a day's
    /// board is ready, a code was played), so the board must be built again.
    /// </summary>
    public static bool TakeChange()
    {
        if (_making is { IsCompleted: true } made)
        {
            _making = null;
            if (made.IsCompletedSuccessfully)
            {
                Take(made.Result, _makingDate);
            }
            else
            {
                Say("The mission of " + DailyMission.DateText(_makingDate) + " could not be made");
                Log.Error("SGuestMission -> the mission of " + DailyMission.DateText(_makingDate) + " could not be made: " + made.Exception?.InnerException?.Message);
            }
        }

        bool changed = _changed;
        _changed = false;
        return changed;
    }

    /// <summary>The pass of the mission played: a day's is recorded.</summary>
    public static void Passed()
    {
        if (Day is DateOnly day)
        {
            SDailyRecord.MarkPassed(day);
        }
    }

    /// <summary>Shows <paramref name="message"/> to the player for a few seconds.</summary>
    public static void Say(string message)
    {
        Message = message ?? string.Empty;
        MessageSerial++;
    }

    // A day no longer wanted is not waited for, and its "Making ..." line goes with it.
    private static void StopMaking()
    {
        if (_making is null)
        {
            return;
        }

        _making = null;
        Say(string.Empty);
    }

    private static void Take(DailyBoard board, DateOnly date)
    {
        Set(board.Mission, date, MissionCode.Encode(board.Mission, out _) ?? string.Empty);
        Say(string.Empty);
    }

    private static void Set(Mission mission, DateOnly? day, string code)
    {
        Day = day;
        Code = code;
        Board = mission;
        Mode = new GameModeSetting(mission.RowCount, mission.ColCount, mission.MapColor, (int[,])mission.Colours.Clone(), (int[,])mission.Modes.Clone());
        Map = new MapSetting((int[,])mission.Kinds.Clone());
        Serial++;
        _changed = true;
    }

    private sealed class SGuestMissionState
    {
        public Task<DailyBoard>? Making;
        public DateOnly MakingDate;
        public bool Changed;
        public bool MakeOnFrame;
        public DateOnly? Day;
        public string? Code;
        public Mission? Board;
        public GameModeSetting? Mode;
        public MapSetting? Map;
        public int Serial;
        public string Message = string.Empty;
        public int MessageSerial;
    }
}
