// Every engine test reads the engine from one set of namespaces.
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
