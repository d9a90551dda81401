using TableFlick.Server.Hosting;

namespace TableFlick.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var log = new ServerLog(Console.Out);
        using var store = StoreFactory.Open(options, log);
        log.Info($"TableFlick server: {store.Describe}, up to {options.MaxRooms} rooms.");
        return 0;
    }
}
