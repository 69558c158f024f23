/*
 * Checks that settings, credentials and damaged saves survive on disk in the expected form. xUnit
 * builds a new instance for each test, so every test works in a temporary folder of its own, which
 * Dispose deletes with all its contents. Most tests write through one store object and then read
 * through a second one on the same path, or read the raw file, so that a value held only in memory
 * can't pass.
 */
namespace Brassmoor.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    readonly string m_dir = Directory.CreateTempSubdirectory("brassmoor-storage-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    [Fact]
    public void PreferencesSurviveARestartAndKeepTheirTypes()
    {
        var path = Path.Combine(m_dir, "preferences.json");
        var prefs = new FilePreferences(path);
        prefs.SetInt("AgreementSaved", 1);
        prefs.SetFloat("m_musicVolume", 0.25f);
        prefs.SetString("UsernameLoginKey", "Jed");
        prefs.SetInt("Gone", 3);
        prefs.DeleteKey("Gone");

        // No save or flush is called on the first object, so each setter and DeleteKey must have
        // reached the file by itself for this second object to agree.
        var again = new FilePreferences(path);
        Assert.Equal(1, again.GetInt("AgreementSaved"));
        Assert.Equal(0.25f, again.GetFloat("m_musicVolume"));
        Assert.Equal("Jed", again.GetString("UsernameLoginKey"));
        Assert.False(again.HasKey("Gone"));
        Assert.Empty(Directory.GetFiles(m_dir, "*.tmp"));
    }

    [Fact]
    public void ADamagedPreferencesFileIsPutAsideAndDefaultsUsed()
    {
        var path = Path.Combine(m_dir, "preferences.json");
        // The JSON stops after a colon, so parsing must fail; the constructor has to survive that
        // and log it.
        File.WriteAllText(path, "{\"ints\":{\"AgreementSaved\":");
        var log = new GameLog();
        var prefs = new FilePreferences(path, log);
        Assert.False(prefs.HasKey("AgreementSaved"));
        Assert.True(log.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(m_dir, "preferences.json.damaged-*"));
    }

    [Fact]
    public void TheCredentialStoreIsReadableOnlyByItsOwnerAndApartFromThePreferences()
    {
        var path = Path.Combine(m_dir, "credentials.json");
        var store = new FileCredentialStore(path);
        store.Set("PasswordLoginKey", "hunter2");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("hunter2", new FileCredentialStore(path).Get("PasswordLoginKey"));

        if (!OperatingSystem.IsWindows())
        {
            // Widens the mode so that others may read; the next Set must narrow it to the owner
            // again, not only when the file is first created.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
            store.Set("PasswordLoginKey", "hunter3");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void ThePreferencesAndCredentialFilesKeepTheirWrittenForm()
    {
        // Files as earlier versions of the game wrote them are read, and the same form is written back.
        var prefsPath = Path.Combine(m_dir, "preferences.json");
        // Compared character for character below, so key order, the short form 0.3 and the escapes
        // for & and é are all part of the format.
        const string prefsText = "{\"ints\":{\"AgreementSaved\":1},\"floats\":{\"m_musicVolume\":0.3},\"strings\":{\"UsernameLoginKey\":\"Jed \\u0026 \\u00E9\"}}";
        File.WriteAllText(prefsPath, prefsText);
        var prefs = new FilePreferences(prefsPath);
        Assert.Equal(0.3f, prefs.GetFloat("m_musicVolume"));
        Assert.Equal("Jed & \u00e9", prefs.GetString("UsernameLoginKey"));
        prefs.SetInt("AgreementSaved", 1);
        Assert.Equal(prefsText, File.ReadAllText(prefsPath));

        var credentialsPath = Path.Combine(m_dir, "credentials.json");
        File.WriteAllText(credentialsPath, "{\"PasswordLoginKey\":\"hunter2\"}");
        var store = new FileCredentialStore(credentialsPath);
        Assert.Equal("hunter2", store.Get("PasswordLoginKey"));
        store.Set("Other", "x<y");
        Assert.Equal("{\"PasswordLoginKey\":\"hunter2\",\"Other\":\"x\\u003Cy\"}", File.ReadAllText(credentialsPath));
    }

    [Fact]
    public void DamagedSavesAreKeptWithoutOverwritingEachOther()
    {
        // The clock stands still, so both saves share name and time, and the archive must tell
        // their paths apart by something else.
        var archive = new FolderSaveArchive(Path.Combine(m_dir, "damaged"), () => new DateTime(2026, 12, 23, 10, 0, 0));
        var a = archive.Keep("CowboyData", "one");
        var b = archive.Keep("CowboyData", "two");
        Assert.NotEqual(a, b);
        Assert.Equal("one", File.ReadAllText(a));
        Assert.Equal("two", File.ReadAllText(b));
    }
}
