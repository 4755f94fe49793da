// The engine's namespaces, one per engine folder, for every file of this project.
global using Parcel.Engine.Audio;
global using Parcel.Engine.Clips;
global using Parcel.Engine.Core;
global using Parcel.Engine.Hosting;
global using Parcel.Engine.Input;
global using Parcel.Engine.Physics;
global using Parcel.Engine.Raylib.Audio;
global using Parcel.Engine.Raylib.Capture;
global using Parcel.Engine.Raylib.Rendering;
global using Parcel.Engine.Raylib.UI;
global using Parcel.Engine.Raylib.Window;
global using Parcel.Engine.Rendering;
global using Parcel.Engine.Services;
global using Parcel.Engine.Tweening;
global using Parcel.Engine.UI;
