/*
 * Covers clan rights, names, invitations, role changes, deletion and membership lookup by calling
 * ClanService and the storage directly, without peers or messages. Tests that need state call Use
 * first, which builds a ClanService on the fixture's storage and clock, then make players with
 * Account. The rights and name cases call static methods and need no storage. ClanService takes
 * raw accounts, while storage wants AccountService.Key of them, so the two forms must not be mixed
 * up.
 */
using GameServer.Services;
using GameServer.Tests.Rooms;
using GameServer.Tests.Storage;
using Protocol;

namespace GameServer.Tests.Services;

public sealed class ClanTests : IClassFixture<PostgresClassDatabase>, IDisposable
{
    private readonly PostgresClassDatabase _db;
    private HubFixture _f = null!;
    private ClanService _clans = null!;

    public ClanTests(PostgresClassDatabase db) => _db = db;

    /// <summary>
    /// The service runs on the fixture's clock, so advancing _f.Time is what makes an invitation
    /// lapse.
    /// </summary>
    private void Use(string engine)
    {
        _f = new HubFixture(engine, _db);
        _clans = new ClanService(_f.Storage, _f.Time);
    }

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// Logs the player in, then sets a nickname and money, all under the account's key, but returns
    /// the raw account for ClanService. Players who found clans in these tests start with 100000
    /// for each clan they create.
    /// </summary>
    private string Account(string name, long money = 0)
    {
        string account = "and_" + name;
        _f.Storage.Login(AccountService.Key(account), _f.Time.GetUtcNow().UtcDateTime);
        _f.Storage.SetNickname(AccountService.Key(account), name);
        _f.Storage.SaveSync(AccountService.Key(account), "", money);
        return account;
    }

    /// <summary>
    /// Promotion addresses a member by public id, not by account. Single throws if the account is
    /// not in the clan, so accept the invitation before asking.
    /// </summary>
    private string Pid(int clan, string account) =>
        _f.Storage.ClanMembers(clan).Single(m => m.AccountId == AccountService.Key(account)).PublicId;

    // who may act on whom: each actor against each role a member can hold
    [Theory]
    [InlineData("owner", "admin", true, false, true)]
    [InlineData("owner", "moderator", true, true, true)]
    [InlineData("owner", "member", true, true, false)]
    [InlineData("admin", "owner", false, false, false)]
    [InlineData("admin", "admin", false, false, false)]
    [InlineData("admin", "moderator", true, false, true)]
    [InlineData("admin", "member", true, true, false)]
    [InlineData("moderator", "moderator", false, false, false)]
    [InlineData("moderator", "member", true, false, false)]
    [InlineData("member", "member", false, false, false)]
    [InlineData("", "member", false, false, false)]
    public void Rights_go_down_the_roles(string actor, string member, bool remove, bool promote, bool demote)
    {
        // The three rights differ: an admin may remove and demote a moderator but not promote one,
        // and the owner may not promote an admin any further. An empty actor role has no rights.
        Assert.Equal(remove, ClanService.MayRemove(actor, member));
        Assert.Equal(promote, ClanService.MayPromote(actor, member));
        Assert.Equal(demote, ClanService.MayDemote(actor, member));
    }

    /// <summary>
    /// Outer spaces are trimmed before the length is judged, 16 characters pass and 17 do not.
    /// Hindi vowel signs pass within a word, but a combining mark at the start or after a space is
    /// refused, as are a direction mark and emoji.
    /// </summary>
    [Theory]
    [InlineData("  Night Owls ", "Night Owls")]
    [InlineData("Ab", null)]
    [InlineData("Sixteen_Letters-", "Sixteen_Letters-")]
    [InlineData("Seventeen_Letters", null)]
    [InlineData("Сова", "Сова")]
    [InlineData("<b>x</b>", null)]
    [InlineData("Owls\"}", null)]
    [InlineData("", null)]
    [InlineData("हिन्दी दल", "हिन्दी दल")]
    [InlineData("عشيرة الليل", "عشيرة الليل")]
    [InlineData("\u0301\u0301abc", null)]
    [InlineData("ab \u0301c", null)]
    [InlineData("\u200Fabc", null)]
    [InlineData("\U0001F600\U0001F600\U0001F600", null)]
    public void A_clan_name_is_three_to_sixteen_letters_digits_spaces_or_dashes(string raw, string? clean) =>
        Assert.Equal(clean, ClanService.CleanName(raw));

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void An_invitation_lapses_after_ten_minutes_and_is_used_up_by_the_first_accept(string engine)
    {
        Use(engine);
        string owner = Account("ann", 100000), guest = Account("bo"), late = Account("cy");
        int clan = _clans.Create(owner, "Owls").ClanId;
        _clans.Invited(guest, clan);
        _clans.Invited(late, clan);
        // Nine minutes is still inside the limit, so the guest gets in. The second accept, after
        // quitting, happens at the same moment and fails because the invitation is spent, not
        // because it is old.
        _f.Time.Advance(TimeSpan.FromMinutes(9));
        Assert.Equal(clan, _clans.Accept(guest, clan)!.ClanId);
        _clans.Quit(guest);
        Assert.Null(_clans.Accept(guest, clan));
        // 9 + 2 = 11 minutes since the invitation, which was never used, so only its age can
        // refuse it.
        _f.Time.Advance(TimeSpan.FromMinutes(2));
        Assert.Null(_clans.Accept(late, clan));
        Assert.Null(_clans.MembershipOf(late));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_role_change_decided_on_a_role_the_actor_no_longer_holds_changes_nothing(string engine)
    {
        Use(engine);
        string owner = Account("ann", 100000), admin = Account("bo"), member = Account("cy");
        int clan = _clans.Create(owner, "Owls").ClanId;
        foreach (var a in new[] { admin, member })
        {
            _clans.Invited(a, clan);
            _clans.Accept(a, clan);
        }
        // Two steps are needed, as each promotion moves up one role: member to moderator, then
        // moderator to admin.
        _clans.Promote(owner, Pid(clan, admin));
        _clans.Promote(owner, Pid(clan, admin));
        Assert.Equal(new ClanMembership(clan, "admin"), _clans.MembershipOf(admin));

        // the admin was demoted (say, on another server) after its request was decided
        string adminKey = AccountService.Key(admin), memberKey = AccountService.Key(member);
        // Storage is given the roles the caller believes actor and target hold, and the new role
        // last. It writes only if both still match what is stored, which keeps a late decision
        // from taking effect.
        _f.Storage.SetClanRole(clan, AccountService.Key(owner), "owner", adminKey, "admin", "member");
        Assert.False(_f.Storage.SetClanRole(clan, adminKey, "admin", memberKey, "member", "moderator"));
        // The former admin is now a member, so removal is turned down on the stale actor role just
        // as the promotion is.
        Assert.False(_f.Storage.RemoveClanMember(clan, adminKey, "admin", memberKey, "member"));
        Assert.Equal(new ClanMembership(clan, "member"), _clans.MembershipOf(member));
        // and a change decided on a role the member no longer holds changes nothing either
        Assert.False(_f.Storage.SetClanRole(clan, AccountService.Key(owner), "owner", memberKey, "moderator", "admin"));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void Deleting_a_clan_empties_its_base_and_no_later_clan_gets_its_id(string engine)
    {
        Use(engine);
        string owner = Account("ann", 200000), other = Account("bo", 100000);
        int clan = _clans.Create(owner, "Owls").ClanId;
        int kept = _clans.Create(other, "Larks").ClanId;
        var now = _f.Time.GetUtcNow().UtcDateTime;
        _f.Storage.PlaceBaseObject(clan, 7101, "dmAccumulator", "", AccountService.Key(owner), 64, now);
        // Both clans use slot 7101, so a deletion that matched on the slot alone would empty the
        // kept base too and fail below.
        _f.Storage.PlaceBaseObject(kept, 7101, "dmAccumulator", "", AccountService.Key(other), 64, now);

        Assert.NotNull(_clans.Delete(owner));
        Assert.Empty(_f.Storage.BaseObjects(clan));
        Assert.Single(_f.Storage.BaseObjects(kept));
        int next = _clans.Create(owner, "Owls").ClanId;
        // Compared with the kept clan, the newest id so far, and not just with the deleted one:
        // filling the gap would give the new clan an id that old data or late requests may still
        // name.
        Assert.True(next > kept, $"clan id {next} given out again");
        Assert.Empty(_f.Storage.BaseObjects(next));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void The_directory_answers_for_the_raw_account_as_connections_are_bound(string engine)
    {
        Use(engine);
        string owner = Account("ann", 100000);
        // Used through the interface, the way a service that depends only on IClanDirectory sees
        // it.
        IClanDirectory directory = _clans;
        Assert.Null(directory.MembershipOf(owner));
        int clan = _clans.Create(owner, "Owls").ClanId;
        Assert.Equal(new ClanMembership(clan, ClanRoles.Owner), directory.MembershipOf(owner));
        // The directory derives the key itself, so passing an account that is already a key finds
        // no member.
        Assert.Null(directory.MembershipOf(AccountService.Key(owner)));
    }
}
