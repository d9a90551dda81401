using System.Globalization;
using TableFlick.Engine.Core;
using TableFlick.Engine.Storage;

// Usage:
//   TableFlick.StoreCrashWriter FILE
//     Writes round after round into the store at FILE. After each round it waits until the round is
//     on disk and then prints "ack N"; between rounds it writes more that it never waits for, so a
//     kill can land in the middle of any commit.
//   TableFlick.StoreCrashWriter quit FILE QUIT_WAIT_MS
//     A game that quits with writes on their way: prints "ready"; on "write" from its input sets
//     PlayerMoney 7777 and LastRun 2 (without waiting for the disk) and prints "written"; on "quit"
//     closes as the game does and prints "closed". Its log goes to standard error.
//   TableFlick.StoreCrashWriter probe FILE
//     Opens the store as a start does and prints what it came to: "saves True|False", "money N",
//     "notice TEXT", then closes.
if (args.Length == 3 && args[0] == "quit") return Quit(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
if (args.Length == 2 && args[0] == "probe") return Probe(args[1]);
if (args.Length != 1) return 2;
Log.Echo = false;
var store = new SqliteSettingsStore(args[0]);
if (!store.CanSave)
{
    Console.WriteLine("cannot save");
    return 1;
}
Console.WriteLine("ready");
for (int round = 0; ; round++)
{
    using (store.Batch())
    {
        store.SetInt("Round", round);
        store.SetInt("Round" + round, round * 3);
        store.SetString("Text" + round, new string((char)('a' + round % 26), 1 + round % 300));
    }
    if (round >= 2) store.DeleteKey("Text" + (round - 2));
    if (!store.FlushWithin(TimeSpan.FromSeconds(30))) return 3;
    Console.WriteLine("ack " + round);
    for (int i = 0; i < 20; i++) store.SetInt("Unacknowledged" + (i % 5), round * 100 + i);
}

static int Quit(string file, int quitWaitMs)
{
    var store = new SqliteSettingsStore(file, new SqliteStoreOptions { QuitWait = TimeSpan.FromMilliseconds(quitWaitMs) });
    Console.WriteLine(store.CanSave ? "ready" : "cannot save");
    // Bounded by its input: the parent ends it by closing it.
    for (string? line; (line = Console.ReadLine()) is not null;)
    {
        if (line == "write")
        {
            store.SetInt("PlayerMoney", 7777);
            store.SetInt("LastRun", 2);
            Console.WriteLine("written");
        }
        else if (line == "quit")
        {
            // As the window's close: say it first, then let go once the writes are through.
            store.BeginClose();
            store.Dispose();
            Console.WriteLine("closed");
            return 0;
        }
    }
    store.Dispose();
    return 4;
}

static int Probe(string file)
{
    Log.Echo = false;
    using var store = new SqliteSettingsStore(file);
    Console.WriteLine("saves " + store.CanSave);
    Console.WriteLine("money " + store.GetInt("PlayerMoney", -1).ToString(CultureInfo.InvariantCulture));
    Console.WriteLine("notice " + (store.PlayerNotice ?? ""));
    return 0;
}
