/*
 * Checks the writer that StandardStream.Over puts in front of the console. With a pipe and a UTF-8
 * locale the text goes to the pipe as bytes; with a regular file, another charset or a reader that
 * has left, it goes to the console writer passed in. A StringWriter plays the console, so each
 * test can see which way a line took. The locale is looked up through a function, which keeps the
 * tests free of the machine's own settings.
 */
using System.IO.Pipes;
using System.Text;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Storage;
using Microsoft.Win32.SafeHandles;

namespace Hexfill.Desktop.Tests.Host;

public sealed class StandardStreamTests
{
    private static readonly Func<string, string?> Utf8Locale = name => name == "LANG" ? "en_GB.UTF-8" : null;

    [Fact]
    public void Lines_reach_a_pipe_whole_in_utf8_and_after_the_reader_left_the_rest_go_to_the_console_without_an_error()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var console = new StringWriter();
        using var reader = new AnonymousPipeServerStream(PipeDirection.In);
        // The pipe stream owns this handle, so the wrapper must not close it as well.
        using var writer = StandardStream.Over(new SafeFileHandle(reader.ClientSafePipeHandle.DangerousGetHandle(), ownsHandle: false), console, Utf8Locale);
        writer.WriteLine("Hexfill starting: données");
        writer.Write('x');
        writer.WriteLine();
        var expected = Encoding.UTF8.GetBytes("Hexfill starting: données\nx\n");
        var read = new byte[expected.Length];
        // The read comes without any flush of the writer, so the lines must have been passed on by
        // then; otherwise it would wait.
        reader.ReadExactly(read);
        Assert.Equal(expected, read);

        Assert.Equal("", console.ToString());
        // With the read end closed, later writes to the pipe fail, and the writer has to turn to
        // the console without losing the line that met the failure.
        reader.Dispose();
        writer.WriteLine("after the reader left");
        writer.WriteLine("and once more");
        Assert.Equal($"after the reader left{Environment.NewLine}and once more{Environment.NewLine}", console.ToString());
    }

    [Fact]
    public void A_regular_file_or_a_locale_of_another_charset_leaves_the_lines_to_the_console()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        var path = Path.Combine(temp.path, "out.txt");
        using (var file = File.OpenHandle(path, FileMode.Create, FileAccess.Write))
        {
            var console = new StringWriter();
            using var writer = StandardStream.Over(file, console, Utf8Locale);
            writer.WriteLine("to a file");
            Assert.Equal("to a file" + Environment.NewLine, console.ToString());
        }

        // Checked once the handle is closed: not even a byte order mark may have reached the file.
        Assert.Equal(0, new FileInfo(path).Length);

        using var reader = new AnonymousPipeServerStream(PipeDirection.In);
        var latin = new StringWriter();
        using (var writer = StandardStream.Over(new SafeFileHandle(reader.ClientSafePipeHandle.DangerousGetHandle(), ownsHandle: false), latin, name => name == "LC_ALL" ? "de_DE.ISO-8859-1" : null))
        {
            writer.WriteLine("Grüße");
        }

        Assert.Equal("Grüße" + Environment.NewLine, latin.ToString());
    }

    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG: in the fifth row the UTF-8 of LC_ALL
    /// beats the eucJP of LANG. A locale that names no charset, such as C, counts as UTF-8, and a
    /// modifier after the @ is no part of the charset.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData(null, null, "en_US.UTF-8", true)]
    [InlineData(null, null, "C", true)]
    [InlineData("", "", "pt_BR.utf8", true)]
    [InlineData("en_US.UTF-8", null, "ja_JP.eucJP", true)]
    [InlineData("fr_FR.ISO-8859-15@euro", null, "en_US.UTF-8", false)]
    [InlineData(null, "ru_RU.KOI8-R", "en_US.UTF-8", false)]
    [InlineData(null, null, "sr_RS.UTF-8@latin", true)]
    public void The_locale_names_the_consoles_charset_as_the_runtime_reads_it(string? all, string? messages, string? lang, bool utf8)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(utf8, StandardStream.LocaleIsUtf8(name => env.GetValueOrDefault(name)));
    }
}
