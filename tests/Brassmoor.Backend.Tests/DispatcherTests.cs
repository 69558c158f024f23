using System.Text.Json.Nodes;

namespace Brassmoor.Backend.Tests;

/// <summary>Answers reach the game only on its main thread, in a frame, once each; sending never waits.</summary>
public sealed class DispatcherTests
{
    [Fact]
    public void Embedded_answers_arrive_once_each_on_the_thread_that_drains_the_frames()
    {
        string folder = Directory.CreateTempSubdirectory("brassmoor-embedded-").FullName;
        var main = new MainThread();
        var client = EmbeddedBackendClient.Open(folder, main.Dispatcher);
        try
        {
            main.Ok<LoginResult>((ok, err) => client.LoginWithDevice("phone", true, ok, err));
            int mainThread = Environment.CurrentManagedThreadId;
            var calls = new int[120];
            var wrongThread = 0;
            for (int i = 0; i < calls.Length; i++)
            {
                int n = i;
                void Done() { Interlocked.Increment(ref calls[n]); if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref wrongThread); }
                switch (i % 3)
                {
                    case 0: client.GetTime(_ => Done(), _ => Done()); break;
                    case 1: client.ExecuteFunction("updateReadOnlyMiscData", new JsonObject { ["miscData"] = $"{{\"n\":{i}}}" }, Done, _ => Done()); break;
                    default: client.ExecuteFunction("noSuchFunction", null, Done, _ => Done()); break;
                }
            }
            // No frame yet: whatever the workers finished waits in the dispatcher.
            SpinWait.SpinUntil(() => false, 300);
            Assert.All(calls, c => Assert.Equal(0, c));

            main.PumpUntil(() => calls.All(c => c > 0));
            main.Frame();
            Assert.All(calls, c => Assert.Equal(1, c));
            Assert.Equal(0, wrongThread);
        }
        finally
        {
            client.Dispose();
        }

        // A closed client still answers, once, with an error.
        var late = main.Fails<ServerTimeResult>(client.GetTime);
        Assert.Equal(BackendError.CannotConnect, late.Message);

        // The data is in the folder's file: a new embedded back-end finds the player and his write.
        var reopened = EmbeddedBackendClient.Open(folder, main.Dispatcher);
        try
        {
            var again = main.Ok<LoginResult>((ok, err) => reopened.LoginWithDevice("phone", false, ok, err));
            var data = main.Ok<IReadOnlyDictionary<string, UserDataRecord>>((ok, err) => reopened.GetUserReadOnlyData(again.PlayFabId, ok, err));
            Assert.Contains("\"n\":", data["MiscData"].Value);
            Assert.True(File.Exists(Path.Combine(folder, EmbeddedBackendClient.DatabaseFileName)));
        }
        finally
        {
            reopened.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
