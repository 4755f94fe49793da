namespace Parcel.Tests.Support;

/// <summary>An ordered record of "who did what" that probe components write to and tests read back.</summary>
public sealed class CallLog
{
    readonly List<string> entries = new();
    public IReadOnlyList<string> Entries => entries;
    public void Add(string entry) => entries.Add(entry);
    public void Clear() => entries.Clear();
    public int Count(string entry) => entries.Count(e => e == entry);
    public override string ToString() => string.Join(", ", entries);
}
