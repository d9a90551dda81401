using TableFlick.Server.Ratings;
using TableFlick.Server.Rooms;

namespace TableFlick.Server.Lobby;

/// <summary>One connection to this server, as the transport numbers them.</summary>
public readonly record struct ClientId(int Value)
{
    public override string ToString() => $"client {Value}";
}

/// <summary>Why the server turned a player away, each with the words the player reads.</summary>
public enum Refused
{
    UnknownRoom,
    RoomFull,
    ServerFull,
    NotYourSeat,
    BadIdentity,
    Maintenance,
    Flood,
}

/// <summary>The end of a room's match as its table decided it.</summary>
public readonly record struct MatchResult(int FirstGoals, int SecondGoals, RoomEnd Why, int ForfeitedSeat)
{
    /// <summary>1 for a win of the first seat, 0 for a loss, 0.5 a draw; a forfeit is a loss for the one who left.</summary>
    public double FirstScore => ForfeitedSeat switch
    {
        0 => 0,
        1 => 1,
        _ => FirstGoals > SecondGoals ? 1 : FirstGoals < SecondGoals ? 0 : 0.5,
    };
}

/// <summary>What the lobby tells its clients; the transport turns each call into the wire's messages.</summary>
public interface ILobbyOutput
{
    /// <summary>A room was made for this client: show its code and wait.</summary>
    void RoomOpened(ClientId client, Room room, int seat);

    /// <summary>Someone sat down or changed their choices: both seats as they stand.</summary>
    void RoomChanged(ClientId client, Room room, int seat);

    void Searching(ClientId client, double waitedSeconds, double window);

    /// <summary>The room lives on another server: reach it there with the same code.</summary>
    void SendElsewhere(ClientId client, string server, string code);

    void Rated(ClientId client, Rating rating);

    /// <summary>Refuses what the client asked, with these words; a flood also closes its connection.</summary>
    void Refuse(ClientId client, Refused why, string text);

    /// <summary>Closes the connection without a word (a newer connection of the same player took over).</summary>
    void Drop(ClientId client);
}

/// <summary>Runs the matches of rooms: the server's table and the session rules. Results come back through <see cref="RoomService.MatchEnded"/>.</summary>
public interface IRoomMatches
{
    /// <summary>Both seats are in and ready: the match begins.</summary>
    void Start(Room room);

    /// <summary>A seat's connection dropped (its reconnect budget runs) or came back.</summary>
    void Away(Room room, int seat);

    void Back(Room room, int seat, ClientId client);

    /// <summary>A seat's player gave the match up (MENU, quit): the other wins by forfeit.</summary>
    void Left(Room room, int seat);

    /// <summary>The server is going down: the match is called off with nobody losing anything.</summary>
    void CallOff(Room room);
}
