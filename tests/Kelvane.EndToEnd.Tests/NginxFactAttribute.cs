namespace Kelvane.EndToEnd.Tests;

/// <summary>A test that needs Debian's nginx: skipped, saying so, only where it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Binary() is null) Skip = "nginx is not installed (Debian package nginx; .ci/run installs it)";
    }
}
