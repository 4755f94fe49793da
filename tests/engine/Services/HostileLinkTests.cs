using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.ServiceTests;

/// <summary>
/// Whatever someone left at the names of the files the game adds to (the log, the analytics) or replaces (pictures):
/// a link to a file elsewhere, a second name of one, a folder, a pipe. The file elsewhere never changes, the write
/// goes into a file of the game's own, and what stood in the way is kept aside with a line.
/// </summary>
public class HostileLinkTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly TempFolder outside = new();
    public void Dispose() { dir.Dispose(); outside.Dispose(); }

    public static TheoryData<string, string> Plantings
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var file in new[] { "log.txt", "analytics.jsonl", "picture.png" })
                foreach (var what in new[] { "a link", "a hard link", "a dangling link", "a link to a folder", "a folder", "a pipe" })
                    cases.Add(file, what);
            return cases;
        }
    }

    string Plant(string at, string what)
    {
        var target = outside.File("theirs.txt");
        File.WriteAllText(target, "someone else's file\n");
        switch (what)
        {
            case "a link": File.CreateSymbolicLink(at, target); break;
            case "a hard link": System.Diagnostics.Process.Start("ln", new[] { target, at })!.WaitForExit(); break;
            case "a dangling link": File.CreateSymbolicLink(at, outside.File("nothing-yet.txt")); break;
            case "a link to a folder": Directory.CreateSymbolicLink(at, outside.path); break;
            case "a folder": Directory.CreateDirectory(Path.Combine(at, "inside")); break;
            case "a pipe": System.Diagnostics.Process.Start("mkfifo", at)!.WaitForExit(); break;
        }
        return target;
    }

    [Theory, MemberData(nameof(Plantings))]
    public async Task WhatStandsAtAFileTheGameWrites_IsKeptAside_AndTheFileElsewhereNeverChanges(string file, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        var at = dir.File(file);
        var theirs = Plant(at, what);
        var log = new MemoryLog();

        // In a task with a time limit: a write that opened the pipe would wait for ever.
        await Task.Run(() =>
        {
            switch (file)
            {
                case "log.txt":
                    using (var l = new ConsoleFileLog(at)) l.Info("nextlvl");
                    break;
                case "analytics.jsonl":
                    var a = new JsonlAnalytics(at, log);
                    a.GameStarted("3");
                    a.GameStarted("4");
                    break;
                default:
                    SafeWrites.Replace(at, "png"u8, out _);
                    break;
            }
        }).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("someone else's file\n", File.ReadAllText(theirs));
        Assert.False(File.Exists(outside.File("nothing-yet.txt")), "nothing was made through the dangling link");
        Assert.Equal(new[] { "theirs.txt" }, Directory.GetFileSystemEntries(outside.path).Select(Path.GetFileName));
        Assert.Null(SafeWrites.InTheWay(at));
        Assert.True(SafeWrites.Exists(at + ".aside") || file == "picture.png" && what != "a folder", "what stood there is kept aside");
        var written = File.ReadAllText(at);
        switch (file)
        {
            case "log.txt":
                Assert.Contains($"warning: log: log.txt was {Said(what)}", written);
                Assert.EndsWith(" nextlvl\n", written);
                break;
            case "analytics.jsonl":
                Assert.Equal(2, File.ReadAllLines(at).Length);
                var line = Assert.Single(log.Messages);
                Assert.StartsWith($"analytics: analytics.jsonl was {Said(what)}", line);
                Assert.EndsWith("; moved aside as analytics.jsonl.aside", line);
                break;
            default:
                Assert.Equal("png", written);
                break;
        }
    }

    static string Said(string what) => what switch
    {
        "a hard link" => "a second name (hard link) of another file",
        "a folder" => "a folder",
        "a pipe" => "not a regular file",
        _ => "a link to ",
    };

    [Fact]
    public void ASecondClaimOnTheDataFolder_IsRefusedWhileTheFirstHoldsIt()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.path, out var first, out _, out _));
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir.path, out var second, out _, out _));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.path, out var third, out _, out _));
        third!.Dispose();
    }

    [Fact]
    public void ALinkAtTheLocksName_IsMovedAside_NeverOpened()
    {
        if (!OperatingSystem.IsLinux()) return;
        var elsewhere = outside.File("made-through-a-link");
        File.CreateSymbolicLink(dir.File(DataFolderLock.fileName), elsewhere);
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.path, out var taken, out _, out var moved));
        using (taken) Assert.StartsWith($"{DataFolderLock.fileName} was a link to {elsewhere}; moved aside as parcel.lock.aside", moved);
        Assert.False(File.Exists(elsewhere));
    }
}

/// <summary>Two games on one data folder: the second never writes over what the first saves.</summary>
public class SecondInstanceTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [Fact]
    public void ASecondGameOnAHeldFolder_SaysSoInOneLine_PlaysFromTheSavedProgress_AndWritesNothing()
    {
        using var dir = new TempFolder();
        // The folder as the first game made it.
        var data = DataFolder.Resolve(dir.File("data"), out _)!;
        var first = new FilePrefs(data, new MemoryLog());
        first.SetInt("level", 3);
        first.SetInt("loopLevel", 4);
        first.SetInt("coins", 260);
        first.Save();
        var saved = Directory.GetFiles(data).Order().Select(f => (f, File.ReadAllText(f))).ToList();

        // The first game holds the folder while the second starts, plays and closes.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var held, out _, out _));
        Parcel.Tests.Support.ParcelProcess.Result r;
        using (held)
            r = ParcelProcess.Run(Timeout, "--headless", "--seconds", "3", "--data-dir", data, "--dump", dir.File("dump.json"), "--press", "K@1");

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Equal($"parcel: the game is already running on the data folder {data}; this one plays with nothing saved", r.stderr.Trim());
        var statics = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("dump.json"))).RootElement.GetProperty("statics").GetProperty("global");
        Assert.Equal((4, 260), (statics.GetProperty("loopLevel").GetInt32(), statics.GetProperty("coins").GetInt32()));
        // Not a byte of the folder changed: no save, no log, no analytics, no lock file of its own.
        Assert.Equal(saved.Select(s => s.f).Append(Path.Combine(data, DataFolderLock.fileName)).Order(), Directory.GetFiles(data).Order());
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(data, DataFolder.Screenshots)));
        Assert.All(saved, s => Assert.Equal(s.Item2, File.ReadAllText(s.f)));
    }
}
