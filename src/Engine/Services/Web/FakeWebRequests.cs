namespace Handheld.Engine.Services;

/// <summary>
/// The scripted web for tests: every request is recorded with its body; answers are queued (200 with "" when
/// nothing is queued) and complete on a later frame.
/// </summary>
public sealed class FakeWebRequests : IWebRequests
{
    public readonly record struct Sent(string Url, string Body, TimeSpan Timeout);
    public readonly record struct Answer(WebRequestResult Result, int Status, string? Text, string? Error);

    private readonly Queue<Answer> answers = new();

    public List<Sent> Requests { get; } = new();

    public FakeWebRequests QueueAnswer(WebRequestResult result, int status = 200, string? text = "", string? error = null)
    {
        answers.Enqueue(new Answer(result, status, text, error));
        return this;
    }

    public WebRequest PostJson(string url, string body, TimeSpan timeout)
    {
        Requests.Add(new Sent(url, body, timeout));
        var request = new WebRequest(url, System.Text.Encoding.UTF8.GetByteCount(body ?? ""));
        var answer = answers.Count > 0 ? answers.Dequeue() : new Answer(WebRequestResult.Success, 200, "", null);
        MainThreadDispatcher.Post(() => request.Complete(answer.Result, answer.Status, answer.Text, answer.Error));
        return request;
    }
}
