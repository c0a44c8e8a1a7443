namespace Tiko.Profiles;

/// <summary>
/// Two copies of one player's record made on two devices, joined so that neither device's gains are lost: the
/// higher of every balance and counter, every ball skin either owns, every friend reward and season either
/// recorded, and of two star counts for a level the better one.
/// </summary>
public static class ProfileMerge
{
    public static PrivateData Merge(PrivateData local, PrivateData other)
    {
        var merged = new PrivateData
        {
            version = new(Math.Max(local.version.Value, other.version.Value)),
            sessions = new(Math.Max(local.sessions.Value, other.sessions.Value)),
            gems = new(Math.Max(local.gems.Value, other.gems.Value)),
            hearts = new(Math.Max(local.hearts.Value, other.hearts.Value)),
            bombs = new(Math.Max(local.bombs.Value, other.bombs.Value)),
            missles = new(Math.Max(local.missles.Value, other.missles.Value)),
            hammers = new(Math.Max(local.hammers.Value, other.hammers.Value)),
            skill = new(Math.Max(local.skill.Value, other.skill.Value)),
            classicScore = new(Math.Max(local.classicScore.Value, other.classicScore.Value)),
            balls = local.balls.Concat(other.balls).Distinct().ToList(),
        };

        foreach (var friend in local.friends.Concat(other.friends))
        {
            var known = merged.friends.Find(f => f.id == friend.id);
            if (known == null) merged.friends.Add(new FriendData { id = friend.id, rewarded = friend.rewarded });
            else known.rewarded = Math.Max(known.rewarded, friend.rewarded);
        }

        foreach (var season in local.seasons.Concat(other.seasons))
        {
            var known = merged.seasons.Find(s => s.id == season.id);
            if (known == null)
            {
                merged.seasons.Add(new SeasonData { id = season.id, rewarded = season.rewarded, levels = season.levels.ToList() });
                continue;
            }
            known.rewarded = Math.Max(known.rewarded, season.rewarded);
            for (int i = 0; i < season.levels.Count; i++)
            {
                if (i < known.levels.Count) known.levels[i] = Math.Max(known.levels[i], season.levels[i]);
                else known.levels.Add(season.levels[i]);
            }
        }
        return merged;
    }
}
