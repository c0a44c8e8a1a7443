using Engine.Core;

namespace Tiko;

/// <summary>Where the executable hands over to the game: builds the first scene on a fresh runtime.</summary>
public static class Boot
{
    public static void Start(Runtime runtime)
    {
        runtime.MakeCurrent();
    }
}
