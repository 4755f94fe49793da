namespace Parcel.Game.Audio;

/// <summary>
/// Plays and stops the game's sounds by name. Until the sound definitions are wired in it keeps a record of the
/// requests, which tests read.
/// </summary>
public sealed class AudioManager
{
    static AudioManager? instance;
    public static AudioManager Instance => instance ??= new AudioManager();

    /// <summary>The most recent requests, oldest first; only the last few are kept, so a long session does not grow it.</summary>
    public readonly List<string> played = new();
    const int Remembered = 64;
    public float musicVolume = 100, sfxVolume = 100;

    public void PlayAudio(string name)
    {
        if (played.Count == Remembered) played.RemoveAt(0);
        played.Add(name);
    }
    public void StopAudio(string name) { }
    public void StopAudioFade(string name) { }

    public void SetVolume(float volume, AudioType type)
    {
        if (type == AudioType.SFX) sfxVolume = volume; else musicVolume = volume;
    }

    /// <summary>Forgets the manager, so the next access makes a fresh one (tests run many games in one process).</summary>
    public static void ResetForTests() => instance = null;
}
