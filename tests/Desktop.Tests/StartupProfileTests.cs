/*
 * Checks what StartupProfile.PrepareFolder leaves in a data folder before the runtime uses it. One
 * theory builds three layouts in a temporary root, calls the method once, then asserts that folder
 * and profile are not links, that the file outside the data folder is unchanged and that a plain
 * profile survives.
 */
using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

public class StartupProfileTests
{
    [Theory]
    [InlineData("the profile is a link to a file elsewhere")]
    [InlineData("the startup folder is a link to a folder elsewhere")]
    [InlineData("a plain profile from an earlier start")]
    public void The_runtime_is_never_handed_a_link_and_a_plain_profile_is_kept(string setUp)
    {
        var root = Directory.CreateTempSubdirectory("reefbounce-startup-").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
            var elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
            // Same file name as the profile, so when the whole folder is a link, the profile path
            // leads to this file too.
            var victim = Path.Combine(elsewhere, "window.jit");
            File.WriteAllText(victim, "not the game's");
            var folder = Path.Combine(data, StartupProfile.FolderName);
            var profile = Path.Combine(folder, "window.jit");
            switch (setUp)
            {
                case "the profile is a link to a file elsewhere":
                    Directory.CreateDirectory(folder);
                    File.CreateSymbolicLink(profile, victim);
                    break;
                case "the startup folder is a link to a folder elsewhere":
                    Directory.CreateSymbolicLink(folder, elsewhere);
                    break;
                default:
                    Directory.CreateDirectory(folder);
                    File.WriteAllText(profile, "an earlier profile");
                    break;
            }

            Assert.Equal(folder, StartupProfile.PrepareFolder(data, "window"));

            // LinkTarget is null for a plain entry and for a missing one, so the next line proves
            // that the folder exists.
            Assert.Null(new FileInfo(folder).LinkTarget);
            Assert.True(Directory.Exists(folder));
            Assert.Null(new FileInfo(profile).LinkTarget);
            Assert.Equal("not the game's", File.ReadAllText(victim));
            // With either link the profile must be gone, giving null on both sides; the plain one
            // must keep its text.
            Assert.Equal(setUp == "a plain profile from an earlier start" ? "an earlier profile" : null,
                File.Exists(profile) ? File.ReadAllText(profile) : null);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
