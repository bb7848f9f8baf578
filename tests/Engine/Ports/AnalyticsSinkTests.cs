using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Ports;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _t.Dispose();
        _dir.Dispose();
    }

    private static Dictionary<string, object> Start(int number, string name) => new()
    {
        ["level_number"] = number,
        ["level_name"] = name,
        ["level_random"] = false,
    };

    [Fact]
    public void Events_reach_the_file_only_on_send_one_line_each_in_order_with_their_parameters_in_given_order()
    {
        var sink = new JsonLinesAnalyticsSink(_dir.Path, _t.Engine.Log);
        var path = _dir.File(JsonLinesAnalyticsSink.FILE_NAME);

        sink.Report("level_start", Start(1, "Meadow \"1\""));
        sink.Report("level_finish", new Dictionary<string, object> { ["time"] = 12, ["result"] = "lose", ["level_number"] = 1 });
        Assert.False(File.Exists(path));

        sink.Send();
        sink.Send(); // nothing new: nothing written
        sink.Report("level_start", Start(2, "Pond"));
        sink.Send();

        Assert.Equal(
            [
                """{"event":"level_start","params":{"level_number":1,"level_name":"Meadow \"1\"","level_random":false}}""",
                """{"event":"level_finish","params":{"time":12,"result":"lose","level_number":1}}""",
                """{"event":"level_start","params":{"level_number":2,"level_name":"Pond","level_random":false}}""",
            ],
            File.ReadAllLines(path));
        _t.AssertNoErrors();
    }

    [Fact]
    public void Events_that_cannot_be_written_stay_buffered_and_go_out_with_the_next_send_that_works()
    {
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var sink = new JsonLinesAnalyticsSink(blocked, _t.Engine.Log);

        sink.Report("level_start", Start(1, "Meadow"));
        sink.Send();
        sink.Report("level_finish", Start(1, "Meadow"));
        sink.Send();

        Assert.Equal(2, sink.PendingCount);
        Assert.StartsWith("[AnalyticsSink]: couldn't write ", Assert.Single(_t.Errors));

        File.Delete(blocked);
        sink.Send();
        Assert.Equal(2, File.ReadAllLines(Path.Combine(blocked, JsonLinesAnalyticsSink.FILE_NAME)).Length);
        Assert.Equal(0, sink.PendingCount);
    }
}
