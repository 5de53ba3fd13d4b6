namespace Porami.Tests.Content;

/// <summary>Skips, saying why, where nginx is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (!File.Exists(NginxTests.Nginx)) Skip = $"nginx is not installed ({NginxTests.Nginx}); install nginx-light to run this test";
    }
}
