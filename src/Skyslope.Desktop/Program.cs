namespace Skyslope.Desktop;

/// <summary>The <c>skyslope</c> executable.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The window host lands with the desktop work; until then the executable only says so.
        Console.Error.WriteLine("skyslope: the window host is not built yet");
        return 2;
    }
}
