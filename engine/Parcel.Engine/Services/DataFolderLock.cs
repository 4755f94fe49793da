namespace Parcel.Engine.Services;

/// <summary>
/// The claim of one running game on a data folder: the file parcel.lock in it, held open and locked (exclusively on
/// Windows, with an advisory lock elsewhere) for as long as the game runs, so that a second game started on the same
/// folder can tell and never writes over the first one's progress. The lock goes with the process, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string fileName = "parcel.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>What came of asking for the folder.</summary>
    public enum Outcome { Taken, HeldElsewhere, Unusable }

    /// <summary>
    /// Takes the folder's lock. <see cref="Outcome.HeldElsewhere"/>: another game holds it. <see cref="Outcome.Unusable"/>:
    /// the lock file cannot be made there (the folder cannot be written), with the reason in <paramref name="problem"/>.
    /// A link or anything else that is not a plain file at the lock's name is moved aside first (said in
    /// <paramref name="movedAside"/>).
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string problem, out string? movedAside)
    {
        taken = null;
        problem = "";
        movedAside = null;
        var path = Path.Combine(folder, fileName);
        try
        {
            if (SafeWrites.InTheWay(path) is string what)
            {
                var aside = SafeWrites.MoveAside(path, out var why);
                if (aside == null) { problem = $"{fileName} is {what} and cannot be moved aside: {why}"; return Outcome.Unusable; }
                movedAside = $"{fileName} was {what}; moved aside as {Path.GetFileName(aside)}";
            }
            // FileShare.None locks the file: an exclusive share on Windows, flock(LOCK_EX) on Linux and macOS.
            taken = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Taken;
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unusable;
        }
    }

    // The lock is taken: EWOULDBLOCK/EAGAIN from flock, or a sharing or lock violation on Windows.
    static bool HeldByAnother(IOException e) =>
        e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33 && (e.HResult >>> 16) == 0x8007;

    public void Dispose() => stream.Dispose();
}
