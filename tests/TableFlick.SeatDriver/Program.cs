using System.Diagnostics;
using System.Globalization;
using TableFlick;

// Usage:
//   TableFlick.SeatDriver FOLDER PORT NAME create
//     The game on the save in FOLDER opens a room at the match server on 127.0.0.1:PORT and plays
//     its one-minute match with the scripted player.
//   TableFlick.SeatDriver FOLDER PORT NAME join CODE
//     The same, joining room CODE.
//   TableFlick.SeatDriver FOLDER again
//     The game started again on the save in FOLDER, as after a kill: it answers REJOIN MATCH? with
//     REJOIN and plays on to the end.
//   TableFlick.SeatDriver FOLDER probe
//     Opens the save as a start does and says what it holds.
// Frames run at the game's 60 a second on the wall clock, as in a window (the server's clocks are
// real time). Lines for the caller start "driver: ". Exits 0 once the match is booked, 1 when it
// cannot be, and stops by itself after six minutes.
if (args.Length < 2) return 2;
string folder = args[0];
if (args[1] == "probe")
{
    using var probe = HeadlessSide.StartOnSave(folder, 0);
    Say($"probe games {probe.Games} wins {probe.Wins} open {probe.OpenMatchOwed} resume \"{probe.ResumeStored}\" scene {probe.SceneShown}");
    return 0;
}

bool again = args[1] == "again";
HeadlessSide side;
if (again) side = HeadlessSide.StartOnSave(folder, 0);
else
{
    if (args.Length < 4 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int port)) return 2;
    side = HeadlessSide.AtServerSaved(port, args[2], -2, folder);
    if (args[3] == "create") side.CreateRoom();
    else if (args[3] == "join" && args.Length == 5) side.JoinRoom(args[4]);
    else return 2;
}

using (side)
{
    const double frameSeconds = 1 / 60.0;
    var clock = Stopwatch.StartNew();
    long frame = 0;
    int shownTurn = -1;
    bool saidRoom = false, answered = false, back = false;
    while (clock.Elapsed.TotalMinutes < 6)
    {
        side.Step();
        frame++;
        if (!saidRoom && side.RoomCode.Length == 6)
        {
            saidRoom = true;
            Say("room " + side.RoomCode);
        }
        if (again && !answered && side.RejoinShown.Length > 0)
        {
            answered = true;
            Say("prompt " + side.RejoinShown);
            side.AnswerRejoin(true);
        }
        if (again && answered && !back && side.InMatch && side.InStepShown)
        {
            back = true;
            Say($"back turn {side.Turn} score {side.FirstGoals}-{side.SecondGoals}");
        }
        if (side.InMatch && side.Turn != shownTurn)
        {
            shownTurn = side.Turn;
            Say($"turn {shownTurn}");
        }
        if (side.AlertShown.Length > 0)
        {
            Say("alert " + side.AlertShown);
            return 1;
        }
        if (side.Booked)
        {
            TableFlick.Engine.Storage.Store.Flush();
            Say($"booked games {side.Games} wins {side.Wins} reason {side.EndReason} score {side.FirstGoals}-{side.SecondGoals}");
            return 0;
        }
        double ahead = frame * frameSeconds - clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
    Say("gave up: the match was not booked within six minutes");
    return 1;
}

static void Say(string line) => Console.WriteLine("driver: " + line);
