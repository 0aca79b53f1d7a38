/*
 * Checks how a data folder is prepared, locked and tidied, using real files in a StorageFolder
 * that is disposed after the test. DataFolder.Prepare answers null for a usable folder and a
 * one-line problem otherwise, while DataFolderLock.TryAcquire gives a lock or null with a problem.
 * The AtomicFile tests cover what stays on disk after interrupted saves and damaged files.
 */
namespace Gallop.Platform.Tests.Storage;

/// <summary>The data folder: what may serve as one, one copy of the game per folder, leftovers of killed saves.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly StorageFolder _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("", "empty")]
    [InlineData("a file", "is a file")]
    [InlineData("under a file", "cannot be created")]
    [InlineData("/dev/null", "is a file")]
    public void A_folder_that_cannot_be_used_is_named_in_one_line(string kind, string says)
    {
        if (!OperatingSystem.IsLinux() && kind == "/dev/null") return;
        File.WriteAllText(_f["plain"], "x");
        // The file kinds build on the plain file written above; the empty string and /dev/null are
        // passed on as they are.
        var folder = kind switch
        {
            "a file" => _f["plain"],
            "under a file" => Path.Combine(_f["plain"], "data"),
            _ => kind,
        };
        var problem = DataFolder.Prepare(folder);
        Assert.NotNull(problem);
        Assert.Contains(says, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_new_nested_folder_is_created()
    {
        var folder = Path.Combine(_f.Dir, "a", "b");
        Assert.Null(DataFolder.Prepare(folder));
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_until_the_first_is_gone()
    {
        // The lock lives as long as this block; disposing it at the end is what lets the third
        // attempt succeed.
        using (var first = DataFolderLock.TryAcquire(_f.Dir, out _))
        {
            Assert.NotNull(first);
            var second = DataFolderLock.TryAcquire(_f.Dir, out var problem);
            Assert.Null(second);
            Assert.Contains("already using the data folder", problem);
        }
        using var third = DataFolderLock.TryAcquire(_f.Dir, out _);
        Assert.NotNull(third);
    }

    [Fact]
    public void Temporary_files_of_interrupted_saves_are_cleaned_and_nothing_else()
    {
        // A leftover is a dot, a file name, a number and .tmp. The other names each miss some of
        // that: notes.tmp has no leading dot, and .x.abc.tmp has letters where the number belongs.
        string[] leftovers = [".progress.dat.4242.tmp", ".settings.json.17.tmp", ".wallet.txt.99999.tmp"];
        string[] others = ["progress.dat", ".hidden", "notes.tmp", ".x.abc.tmp", ".tmp", "settings.json.bad"];
        foreach (var n in leftovers.Concat(others)) File.WriteAllText(_f[n], n);

        Assert.Equal(3, AtomicFile.CleanTemporaryFiles(_f.Dir));

        // GetFiles promises no order, so both sides are sorted ordinally before comparing.
        Assert.Equal(others.Order(StringComparer.Ordinal), Directory.GetFiles(_f.Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!);
    }

    [Fact]
    public void Damaged_files_keep_a_short_numbered_history()
    {
        var path = _f["settings.json"];
        // Each round pushes the older copies one place down, so after four rounds "damaged 1" has
        // dropped off the end.
        for (int i = 1; i <= 4; i++)
        {
            File.WriteAllText(path, $"damaged {i}");
            Assert.Equal(path + ".bad", AtomicFile.MoveAside(path));
        }
        Assert.Equal("damaged 4", File.ReadAllText(path + ".bad"));
        Assert.Equal("damaged 3", File.ReadAllText(path + ".bad.1"));
        Assert.Equal("damaged 2", File.ReadAllText(path + ".bad.2"));
        // The three copies are all that is left, since the settings file itself was moved.
        Assert.Equal(3, Directory.GetFiles(_f.Dir).Length);
    }
}
