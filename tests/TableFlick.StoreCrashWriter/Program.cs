using TableFlick.Engine;

// Usage: TableFlick.StoreCrashWriter FILE
// Writes round after round into the store at FILE. After each round it waits until the round is
// on disk and then prints "ack N"; between rounds it writes more that it never waits for, so a
// kill can land in the middle of any commit.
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
