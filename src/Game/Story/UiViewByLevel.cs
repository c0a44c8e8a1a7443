using Nimbra.Manager;
using Tiko.Profiles;

namespace Tiko.Story;

/// <summary>Keeps a part of a screen hidden until the player has come back often enough and played far enough.</summary>
public class UiViewByLevel : Base
{
    public int level;
    public int session;

    public static bool IsOpen(int level, int session) => Profile.Sessions >= session && Profile.GetLevelsPassed() >= level;

    protected override void Awake()
    {
        if (!IsOpen(level, session)) Node.SetActive(false);
    }
}
