using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Platform;

/// <summary>An activity that records each call as "method(args)" and answers with set values, or fails every call.</summary>
internal sealed class RecordingActivity : IHostActivity
{
    public List<string> Calls { get; } = [];

    public string Text { get; set; } = "text";

    public bool Flag { get; set; } = true;

    /// <summary>True: every call throws, as an activity without the method does.</summary>
    public bool Fails { get; set; }

    public void Call(string method, params string[] args) => Record(method, args);

    public string CallText(string method, params string[] args)
    {
        Record(method, args);
        return Text;
    }

    public bool CallBool(string method, params string[] args)
    {
        Record(method, args);
        return Flag;
    }

    private void Record(string method, string[] args)
    {
        if (Fails)
        {
            throw new InvalidOperationException("The activity has no method " + method + ".");
        }

        Calls.Add(method + "(" + string.Join(",", args) + ")");
    }
}
