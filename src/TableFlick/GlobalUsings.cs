// The engine is the floor under every folder of the game, so each file reads it without a list of its own
// (the game's own namespaces are named file by file, which shows each file's floor: docs/layers.md).
// The engine tests, the game tests and the bench compile this same list.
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
