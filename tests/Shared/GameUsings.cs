// The game tests and the bench read every floor of the game from one set of namespaces (and the
// engine's from src/TableFlick/GlobalUsings.cs), so a file moved between the game's folders leaves them untouched.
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
