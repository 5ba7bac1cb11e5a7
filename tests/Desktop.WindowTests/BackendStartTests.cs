using Quenzel.Desktop.Options;
using Quenzel.Desktop.Startup;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>The backend choice as the program makes it; the embedded one starts the program as its child.</summary>
[Collection(WindowCollection.Name)]
public class BackendStartTests
{
    [Fact]
    public async Task The_embedded_backend_listens_on_loopback_with_its_database_in_the_data_folder_until_disposed()
    {
        using var folder = new TempFolder("quenzel-backend-start-");
        string url;
        using var client = new HttpClient();
        using (var backend = new BackendStart(BackendChoice.Embedded, folder.Path))
        {
            url = backend.Start()!;
            Assert.StartsWith("http://127.0.0.1:", url, StringComparison.Ordinal);
            Assert.Equal(url, backend.Start());
            // The backend runs in a process of its own: its first answer says it has opened its database.
            using var answer = await client.PostAsync(new Uri(new Uri(url), "/App/Config"), null);
            Assert.True(File.Exists(Path.Combine(folder.Path, BackendStart.DatabaseFileName)));
        }

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.PostAsync(new Uri(new Uri(url), "/App/Config"), null));
    }

    [Fact]
    public void A_chosen_url_is_handed_on_and_none_gives_no_url_and_starts_nothing()
    {
        using var folder = new TempFolder("quenzel-backend-start-");
        using var chosen = new BackendStart(new BackendChoice(BackendKind.Url, new Uri("https://backend.example.test/")), folder.Path);
        using var none = new BackendStart(BackendChoice.None, folder.Path);

        Assert.Equal("https://backend.example.test/", chosen.Start());
        Assert.Null(none.Start());
        Assert.False(File.Exists(Path.Combine(folder.Path, BackendStart.DatabaseFileName)));
    }
}
