// The packing and truck-load solvers live beside the player bot, which plays by them; the game's tests plan by them too.
global using Parcel.App.Dev.Autoplay;
