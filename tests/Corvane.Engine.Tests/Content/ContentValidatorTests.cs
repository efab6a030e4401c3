/*
 * Runs ContentValidator against a temporary content folder and pins its return code and printed
 * lines. Each test writes small JSON documents through _content, and the local Run helper captures
 * the output and splits it into lines. An empty file list means the library's own documents are
 * checked, while a list of paths limits the check to those paths. xUnit builds a new instance for
 * each test, so documents written by one test do not reach the next.
 */
namespace Corvane.Engine.Tests.Content;

public sealed class ContentValidatorTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    private (int Code, string[] Lines) Run(params string[] files)
    {
        var output = new StringWriter();
        int code = ContentValidator.Run(_content.Library, files, output);
        // Trimming drops a carriage return and the empty piece after the last newline, so the
        // expected arrays hold just the text.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void Every_shipped_document_is_checked_and_each_error_printed_once()
    {
        _content.Write("scenes/good.json", """{ "scene": "good", "objects": [ { "name": "a", "template": "fx/ok" } ] }""");
        _content.Write("scenes/uses_broken_1.json", """{ "scene": "uses_broken_1", "objects": [ { "name": "a", "template": "fx/broken" } ] }""");
        _content.Write("scenes/uses_broken_2.json", """{ "scene": "uses_broken_2", "objects": [ { "name": "b", "template": "fx/broken" } ] }""");
        _content.Write("templates/fx/ok.json", """{ "name": "ok", "components": [ { "type": "RouteFixture", "loop": true } ] }""");
        // The number 1 is not accepted for a bool, so this template has the one real mistake. Each
        // scene using it adds a single line of its own, which gives 1 + 2 = 3 errors over 3 scenes
        // and 2 templates.
        _content.Write("templates/fx/broken.json", """{ "name": "broken", "components": [ { "type": "RouteFixture", "loop": 1 } ] }""");

        var (code, lines) = Run();

        Assert.Equal(1, code);
        Assert.Equal(new[]
        {
            "templates/fx/broken.json:1: /broken: RouteFixture.loop: expected true or false, got 1",
            "scenes/uses_broken_1.json:1: /a: template: template 'fx/broken' has errors",
            "scenes/uses_broken_2.json:1: /b: template: template 'fx/broken' has errors",
            "content: 5 document(s) checked, 3 error(s)",
        }, lines);
    }

    [Fact]
    public void Named_files_are_checked_wherever_they_are()
    {
        var good = _content.Write("scenes/good.json", """{ "scene": "good", "objects": [] }""");
        // This path lies beside the content root, not under it, so the test deletes the file
        // itself in the finally block. Its error shows the path as given, whereas the missing file
        // under the root is shown relative to the root.
        var outside = Path.Combine(_content.Root, "..", Path.GetFileName(_content.Root) + "-elsewhere.json");
        File.WriteAllText(outside, """{ "name": "loose", "components": [ { "type": "Nope" } ] }""");
        try
        {
            var clean = Run(good);
            Assert.Equal(0, clean.Code);
            Assert.Equal(new[] { "content: 1 document(s) checked, no errors" }, clean.Lines);

            var (code, lines) = Run(outside, Path.Combine(_content.Root, "missing.json"));

            Assert.Equal(1, code);
            Assert.Equal(new[]
            {
                $"{outside}:1: /loose: unknown component type 'Nope'",
                "missing.json: /: file not found",
                "content: 2 document(s) checked, 2 error(s)",
            }, lines);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_missing_content_folder_is_an_error()
    {
        var output = new StringWriter();
        // The folder is never created, and Run must answer with code 1 and a message instead of
        // throwing.
        var library = new ContentLibrary(Path.Combine(_content.Root, "absent"), new ResourceStore());

        Assert.Equal(1, ContentValidator.Run(library, Array.Empty<string>(), output));
        Assert.Contains("content folder not found", output.ToString());
    }
}
