/*
 * Checks how clip files are named, how old clips are removed and which names are refused.
 * GetRandomApplicationFileName returns a path that does not exist yet and leaves creating the file
 * to the caller, so the tests write it themselves. The same call deletes older clips to keep
 * within MaxFiles. Temporary folders are removed in finally blocks, even when an assertion fails.
 */
namespace Brindlecraft.Common.Capture.Tests;

public class FileHelperTests
{
    [Fact]
    public void Names_start_with_the_product_and_never_repeat_an_existing_file()
    {
        string root = Directory.CreateTempSubdirectory("files-").FullName;
        try
        {
            // The two neighbouring spaces become two underscores; they are not merged.
            var storage = new ClipStorage(root, "My Game  Two");
            var seen = new HashSet<string>();
            for (int i = 0; i < 50; i++)
            {
                // An extension works with or without its dot, and neither form doubles it.
                string path = FileHelper.GetRandomApplicationFileName(storage, "Clips", i % 2 == 0 ? "gif" : ".png");
                Assert.Equal(Path.Combine(root, "Clips"), Path.GetDirectoryName(path));
                Assert.Matches(@"^My_Game__Two_[a-zA-Z0-9]{10}\.(gif|png)$", Path.GetFileName(path));
                Assert.False(File.Exists(path));
                File.WriteAllText(path, "");
                Assert.True(seen.Add(path));
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_new_clip_makes_room_by_removing_the_oldest_of_its_kind_and_leaves_other_files_alone()
    {
        string root = Directory.CreateTempSubdirectory("files-").FullName;
        try
        {
            // Four GIFs carry the "Game_" prefix and the limit is three, so two must go to make
            // room for the new one. By write time these are Game_mid.gif at -10 minutes and
            // Game_old.gif at 0.
            var storage = new ClipStorage(root, "Game") { MaxFiles = 3 };
            string folder = Path.Combine(root, "Clips");
            Directory.CreateDirectory(folder);
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            string[] names = ["Game_old.gif", "Game_mid.gif", "Game_new.gif", "Game_newer.gif", "Game_shot.png", "notes.gif"];
            for (int i = 0; i < names.Length; i++)
            {
                string path = Path.Combine(folder, names[i]);
                File.WriteAllText(path, "");
                // The oldest-looking name is not the oldest file: age is the write time.
                File.SetLastWriteTimeUtc(path, start.AddMinutes(names[i] == "Game_mid.gif" ? -10 : i));
            }

            string made = FileHelper.GetRandomApplicationFileName(storage, "Clips", "gif");
            File.WriteAllText(made, "");

            // The PNG is counted separately from the GIFs, and notes.gif lacks the prefix, so both
            // survive.
            string[] expected = ["Game_new.gif", "Game_newer.gif", Path.GetFileName(made), "Game_shot.png", "notes.gif"];
            Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("../Clips", "gif")]
    [InlineData("..", "gif")]
    [InlineData("a/b", "gif")]
    [InlineData("/tmp", "gif")]
    [InlineData("", "gif")]
    [InlineData("Clips", "../gif")]
    [InlineData("Clips", "")]
    [InlineData("Clips", "g if")]
    public void Names_that_could_leave_the_data_folder_are_refused(string sub, string ext)
    {
        // The root is absolute but is not created, so a refusal cannot depend on the folder
        // existing.
        var storage = new ClipStorage(Path.Combine(Path.GetTempPath(), "never-made"), "Game");
        Assert.Throws<ArgumentException>(() => FileHelper.GetRandomApplicationFileName(storage, sub, ext));
        // A relative root is refused even when the folder and extension are fine.
        Assert.Throws<ArgumentException>(() => FileHelper.GetRandomApplicationFileName(new ClipStorage("relative", "Game"), "Clips", "gif"));
    }
}
