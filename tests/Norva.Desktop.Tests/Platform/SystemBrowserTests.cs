using Norva.Desktop.Platform;

namespace Norva.Desktop.Tests.Platform;

public sealed class SystemBrowserTests
{
    public static TheoryData<string, bool> Links => new()
    {
        // other schemes and paths
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "ftp://example.org/x", false },
        { "mailto:a@example.org", false },
        { "data:text/html,<script>alert(1)</script>", false },
        { "vbscript:msgbox", false },
        { "ssh://example.org", false },
        { "smb://example.org/share", false },
        { "chrome://settings", false },
        { "about:blank", false },
        { "intent://scan/#Intent;scheme=zxing;end", false },
        { @"\\server\share\run.exe", false },
        { @"C:\Windows\System32\calc.exe", false },
        { "/usr/bin/xterm", false },
        { "~/.bashrc", false },
        { "--help", false },
        { "-e/bin/sh", false },
        { "example.org/no-scheme", false },
        { "\"https://example.org\"", false },
        // shell metacharacters: harmless as one argument with no shell
        { "https://example.org/;rm${IFS}-rf${IFS}~", true },
        { "https://example.org/$(reboot)", true },
        { "https://example.org/`id`", true },
        { "https://example.org/a|b", true },
        { "https://example.org/a&&b", true },
        { "https://example.org/a>out.txt", true },
        { "https://example.org/a<in", true },
        { "https://example.org/\"quoted\"", true },
        { "https://example.org/'single'", true },
        { "https://example.org/${jndi:ldap://x}", true },
        { "https://example.org/?q=a%20b&x=$HOME", true },
        { "https://example.org/%0Aencoded", true },
        { "https://example.org/;rm -rf ~", false },
        { "https://example.org/#<img src=x onerror=alert(1)>", false },
        // line breaks, controls and invisible characters
        { "https://example.org/\nrm -rf /", false },
        { "https://example.org/\r\nHost: evil", false },
        { "https://example.org/\tx", false },
        { "https://example.org/\0", false },
        { "https://example.org/\u0085next", false },
        { "https://example.org/\u2028line", false },
        { "https://example.org/\u202Egnp.exe", false },
        { "https://example.org/\u200Bzero", false },
        { "https://example.org/\uFEFFbom", false },
        { "ht\ntps://example.org", false },
        { "", false },
        { " ", false },
        { " https://example.org", false },
        { "https://example.org ", false },
        // length
        { "https://example.org/" + new string('a', 3000), false },
        { "https://" + new string('a', 2040) + ".org", false },
        { "https://example.org/" + new string('b', 1900), true },
        // non-ASCII
        { "https://exämple.org/ünïcødé", true },
        { "https://例え.テスト/パス", true },
        { "https://example.org/emoji/\U0001F697", true },
        // hosts, users, ports and case
        { "https://user:pass@example.org/", false },
        { "https://evil.example@example.org", false },
        { "http://", false },
        { "https:", false },
        { "https://example.org:99999/", false },
        { "HTTPS://EXAMPLE.ORG/Path", true },
        { "hTtP://example.org", true },
        { "https://[::1]/", true },
        { "https://127.0.0.1:8080/admin", true },
        // look-alike hosts
        { "https://ex\u0430mple.org/", false },
        { "https://\u0440\u0430ypal.com/login", false },
        { "https://example.org\u2215evil.test/", false },
        { "https://example.org\u2044evil.test/", false },
        { "https://xn--exmple-4nf.org/", false },
        { "https://\u043f\u0440\u0438\u043c\u0435\u0440.\u0440\u0444/", true },
        { "https://\u03b5\u03bb.example.org/", true },
    };

    [Theory]
    [InlineData("https://exämple.org/ünï", "https://xn--exmple-cua.org/%C3%BCn%C3%AF")]
    [InlineData("https://пример.рф:8443/", "https://xn--e1afmkfd.xn--p1ai:8443/")]
    [InlineData("https://例え.テスト/パス", "https://xn--r8jz45g.xn--zckzah/%E3%83%91%E3%82%B9")]
    [InlineData("https://example.org/a", "https://example.org/a")]
    public void A_host_in_unicode_reaches_the_opener_in_its_ascii_form(string link, string argument)
    {
        var info = SystemBrowser.StartInfoFor(link, out var reason);
        Assert.True(info is not null, reason);
        Assert.Equal(argument, Assert.Single(info.ArgumentList));
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void Hostile_links_are_refused_or_handed_over_as_one_plain_argument(string link, bool passes)
    {
        var info = SystemBrowser.StartInfoFor(link, out var reason);
        if (!passes)
        {
            Assert.Null(info);
            Assert.NotEmpty(reason);
            return;
        }
        Assert.NotNull(info);
        Assert.False(info.UseShellExecute);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd.exe", "powershell" });
        Assert.Equal("", info.Arguments);
        var argument = Assert.Single(info.ArgumentList);
        Assert.True(argument.StartsWith("http://", StringComparison.Ordinal) || argument.StartsWith("https://", StringComparison.Ordinal), argument);
        Assert.DoesNotContain(argument, c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '"');
        Assert.True(Uri.TryCreate(argument, UriKind.Absolute, out var parsed));
        Assert.Equal(argument, parsed.AbsoluteUri);
    }

    [Fact]
    public void A_broken_character_is_refused()
    {
        // Kept out of the table: a lone surrogate does not survive the test runner's own data handling.
        Assert.Null(SystemBrowser.StartInfoFor("https://example.org/" + '\uD800', out _));
        Assert.Null(SystemBrowser.StartInfoFor("https://example.org/" + '\uDC00' + "x", out _));
    }

    [Fact]
    public void A_refused_link_is_logged_on_one_line_and_never_reaches_the_opener()
    {
        using var log = new Log(toConsole: false);
        var platform = new PlatformServices(log);
        var opened = new List<string>();
        platform.LinkOpener = opened.Add;
        platform.OpenUrl("https://example.org/\r\nx" + new string('y', 500));
        Assert.Empty(opened);
        var line = Assert.Single(log.LinesSince(0));
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith("link not opened (", line, StringComparison.Ordinal);
        Assert.True(line.Length < 400, line);
    }
}
