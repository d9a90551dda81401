// The game tests and the bench read the engine and every floor of the game from one set of namespaces,
// so a file moved between the game's folders leaves them untouched.
global using TableFlick.Engine.Adverts;
global using TableFlick.Engine.Audio;
global using TableFlick.Engine.Core;
global using TableFlick.Engine.Hosting;
global using TableFlick.Engine.Input;
global using TableFlick.Engine.Physics;
global using TableFlick.Engine.Rendering;
global using TableFlick.Engine.Scenes;
global using TableFlick.Engine.Storage;
global using TableFlick.Engine.Tasks;
global using TableFlick.Engine.Time;
global using TableFlick;
global using TableFlick.Assets;
global using TableFlick.Builders;
global using TableFlick.Data;
global using TableFlick.Gui;
global using TableFlick.Match;
global using TableFlick.Online;
global using TableFlick.Profile;
global using TableFlick.Replay;
global using TableFlick.Screens;
global using TableFlick.Tournament;
global using TableFlick.Units;
global using TableFlick.Testing;
