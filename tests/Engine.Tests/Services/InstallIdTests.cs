/*
 * Checks that InstallId creates an id once per folder, keeps it in a file, replaces unusable
 * content and falls back to a process-long id without a folder. Each test works in its own
 * temporary folder, and ForgetCache clears the static cache to imitate a new process.
 */
using Handheld.Engine.Services;

namespace Handheld.Engine.Tests.ServiceStandIns;

public sealed class InstallIdTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("install-id").FullName;

    public void Dispose()
    {
        // The cache is static, so an id left in it would carry over into later tests.
        InstallId.ForgetCache();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_id_is_created_once_as_a_random_version_4_guid_and_stays()
    {
        string first = InstallId.Get(folder);
        string path = Path.Combine(folder, InstallId.FileName);
        Assert.Equal(first, File.ReadAllText(path));
        // The 4 that opens the third group marks the version, and 8, 9, a or b opening the fourth
        // marks the variant.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", first);

        // Without this the second Get could answer from memory and prove nothing about the file.
        InstallId.ForgetCache();
        Assert.Equal(first, InstallId.Get(folder));
        Assert.NotEqual(first, InstallId.NewId());
        Assert.Single(Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a guid")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    public void A_damaged_file_is_replaced_by_a_new_id(string content)
    {
        File.WriteAllText(Path.Combine(folder, InstallId.FileName), content);
        Log.EchoToConsole = false;
        string id = InstallId.Get(folder);
        Log.EchoToConsole = true;
        // TryParse also accepts Guid.Empty, hence the second condition.
        Assert.True(Guid.TryParse(id, out var g) && g != Guid.Empty);
        Assert.Equal(id, File.ReadAllText(Path.Combine(folder, InstallId.FileName)));
    }

    [Fact]
    public void Without_a_folder_the_id_lasts_for_the_process()
    {
        Assert.Equal(InstallId.Get(null), InstallId.Get(null));
        Assert.NotEqual(InstallId.Get(null), InstallId.Get(folder));
    }
}
