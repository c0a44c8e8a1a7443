/*
 * Uses reflection to hold the client to the shared wire records: its types derived from them may
 * declare no instance fields or properties, and the record assembly may reference only System
 * libraries.
 */
using System.Reflection;
using Tiko.Wire;

namespace Nimbra.Tests.Online;

public sealed class WireRecordsTests
{
    static readonly Assembly Wire = typeof(LeagueData).Assembly;

    // A member added under the game's own name would be sent or read by the client alone: the drift the shared records exist to stop.
    [Fact]
    public void The_games_names_for_wire_records_add_no_member_of_their_own()
    {
        var named = typeof(Nimbra.Online.Online).Assembly.GetTypes()
            .Where(t => Bases(t).Any(b => b.Assembly == Wire))
            .ToList();

        // Assert.All passes on an empty list, so these two known types prove that the filter still
        // finds something.
        Assert.Contains(typeof(Nimbra.Online.Online.League.Leaderboard), named);
        Assert.Contains(typeof(Nimbra.Online.Online.Friends.Friendship), named);
        // DeclaredOnly leaves out what the shared record itself brings; private members count too.
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        Assert.All(named, t => Assert.Empty(t.GetFields(Own).Cast<MemberInfo>().Concat(t.GetProperties(Own))));
    }

    [Fact]
    public void The_shared_records_take_nothing_but_the_base_library()
    {
        var references = Wire.GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.All(references, name => Assert.StartsWith("System.", name));
        Assert.DoesNotContain(typeof(Nimbra.Online.Online).Assembly.GetReferencedAssemblies(), a => a.Name!.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
    }

    static IEnumerable<Type> Bases(Type type)
    {
        // Starts at the base type, so a type is not among its own bases.
        for (var b = type.BaseType; b != null; b = b.BaseType) yield return b.IsGenericType ? b.GetGenericTypeDefinition() : b;
    }
}
