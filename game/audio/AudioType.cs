/*
 * Picks the channel a sound setting applies to; calls for master pass none.
 */
namespace Parcel.Game.Audio;

public enum AudioType { Music = 0, SFX = 1 }
