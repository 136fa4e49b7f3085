/*
 * Drives duels through loading, countdown, fight and finish, and checks what they leave behind:
 * damage rates, records, tower progress, saves and messages. A duel test takes a scope from
 * NewScope, calls StartPvp or StartPve, then steps three frames to complete loading; outside the
 * tower a countdown must also run before anyone attacks. The finish is reached either by calling
 * OnPvpFightingFinish directly or by stepping the clock until a delayed call fires. Game time
 * moves only when a test steps frames, so the order of the steps decides what a check sees.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class GamePvpTests
{
    /// <summary>The shipped game with a hero logged in and the dungeon scene.</summary>
    private sealed class DuelScope : IDisposable
    {
        /// <summary>
        /// The login has to come before Hero and Pvp are used, because both are read from the app
        /// and assumed to be non-null.
        /// </summary>
        public DuelScope()
        {
            Combat = new CombatScope();
            Game.App.OnLoginSuccess(0);
            Messages = Combat.Messages();
        }

        public CombatScope Combat { get; }

        public GameScope Game => Combat.Game;

        public Player Hero => Game.App.GetPlayer()!;

        public GamePvp Pvp => Game.App.GetGamePvp()!;

        public List<string> Messages { get; }

        /// <summary>
        /// Looks for the user data file itself, so it reports any save made since the file was last
        /// deleted. A test that wants to know whether one step saves must call ForgetSave just
        /// before that step.
        /// </summary>
        public bool Saved => Game.Runtime.Data.Exists(DataManager.UserDataFileName);

        public void ForgetSave() => Game.Runtime.Data.Delete(DataManager.UserDataFileName);

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Game.Runtime.RunFrame(1f / 30f);
            }
        }

        /// <summary>
        /// Rounds up to whole frames and adds one, so that a delayed call due at exactly s seconds
        /// has fired despite float rounding. For s = 2 this is 60 + 1 = 61 frames.
        /// </summary>
        public void Seconds(float s) => Frames((int)Math.Ceiling(s * 30f) + 1);

        /// <summary>An arena entry whose stored fight value is the hero's less d.</summary>
        public PlayerInfo Entry(long d, uint rank = 99, string profile = "")
        {
            // Recomputes the attributes first, so that the fight value read below is current. A
            // positive d makes the hero the stronger side and a negative one the rival. With a
            // fight value of 20000, d = -15000 stores 35000; d must not exceed the hero's value,
            // since a uint cannot hold a negative result.
            Hero.CalaculatePlayerAttr();
            return new PlayerInfo
            {
                _idPlayer = 77, _name = "Rival", _uFace = 3, _keyvalue = rank, _playerdata = profile,
                _combat = (uint)(Hero.GetFightVaule() - d),
            };
        }

        public MonsterData Monster() => Combat.Data.GetMonsterData(1001)!;

        public void Dispose() => Combat.Dispose();
    }

    /// <summary>
    /// Reports a logged-in user and keeps the shares in a list, so that a test can count them and
    /// read their text without anything being posted.
    /// </summary>
    private sealed class LoggedInSns : SnsManager
    {
        public List<(string Title, string Context, string Url, string Img)> Shares { get; } = new();

        public override bool FB_IsLoggedIn() => true;

        public override void SharedImg(string title, string context, string url, string imgurl) => Shares.Add((title, context, url, imgurl));
    }

    /// <summary>
    /// Builds the scene nodes a duel works with, which have to exist before StartPvp or StartPve is
    /// called. The tests that start a duel go through here instead of constructing DuelScope
    /// themselves.
    /// </summary>
    private static DuelScope NewScope()
    {
        var scope = new DuelScope();
        var dungeon = scope.Game.Runtime.Scene.CreateNode(GameMap.DungeonSceneName);
        foreach (var name in new[] { GamePvp.CameraTargetName, GameMap.MapNodeName, GameMap.FightSceneNodeName, GamePvp.PvpSceneName })
        {
            dungeon.AddChild(name);
        }

        return scope;
    }

    /// <summary>
    /// The rows sit on the edges of the bands: a gap of 10000 still gives 0.6 to 0.45, 10001 gives
    /// 0.65 to 0.4, 50000 gives 0.75 to 0.35 and 50001 gives 1 to 0.3. The negative rows show that
    /// the sign only swaps the sides.
    /// </summary>
    [Theory]
    [InlineData(15000, 0.65f, 0.4f)]
    [InlineData(-15000, 0.4f, 0.65f)]
    [InlineData(0, 0.6f, 0.45f)]
    [InlineData(10000, 0.6f, 0.45f)]
    [InlineData(10001, 0.65f, 0.4f)]
    [InlineData(50000, 0.75f, 0.35f)]
    [InlineData(50001, 1.0f, 0.3f)]
    [InlineData(-50001, 0.3f, 1.0f)]
    public void TheBalanceFavoursTheStrongerSideByTheSizeOfTheDifference(long d, float hero, float opponent)
    {
        // The pair is ordered by strength and not by fighter, so the sign of d tells which half
        // belongs to the hero. A gap of zero counts the hero as the stronger side, which gives him
        // 0.6 against 0.45.
        var (stronger, weaker) = GamePvp.BalanceRates(d);
        Assert.Equal(hero, d >= 0 ? stronger : weaker, 5);
        Assert.Equal(opponent, d >= 0 ? weaker : stronger, 5);
    }

    [Theory]
    [InlineData(0, 0.6f, 0.45f)]
    [InlineData(-15000, 0.4f, 0.65f)]
    public void AnArenaDuelLoadsInThreeFramesAndSetsBothDamageRates(long d, float hero, float opponent)
    {
        using var scope = NewScope();
        var pvp = scope.Pvp;
        pvp.StartPvp(scope.Entry(d));
        // StartPvp only begins the loading. Progress moves by a third per frame, so it reads 0
        // here, 1/3 after one frame and 1 after three.
        Assert.False(pvp.IsLoadingFinish());
        Assert.Equal(0f, pvp.GetLoadingPercent());
        scope.Frames(1);
        Assert.Equal(1f / 3f, pvp.GetLoadingPercent(), 5);
        scope.Frames(2);
        Assert.True(pvp.IsLoadingFinish());
        Assert.Equal(1f, pvp.GetLoadingPercent());

        var rival = Assert.IsType<PvpPlayer>(pvp.GetPVPTarget());
        Assert.Equal("Rival", rival.GetName());
        Assert.Equal(3u, rival.GetFace());
        // The rates follow from the stored fight value: with d = -15000 the rival is stronger by
        // 15000, so the hero gets 0.4 and the rival 0.65.
        Assert.Equal(hero, scope.Hero.GetDamageRate(), 5);
        Assert.Equal(opponent, rival.GetDamageRate(), 5);

        // The arena sits under the duel node; both fighters stand at their spawn points, scaled.
        var arena = pvp.GetPvpSceneNode()!.FindChild("pvparena")!;
        Assert.Equal(GamePvp.ArenaLocalPosition, arena.LocalPosition);
        Assert.Equal(pvp.GetFightScenePoint(GamePvp.HeroSpawnPoint)!.Position, scope.Hero.GetPosition());
        Assert.Equal(pvp.GetFightScenePoint(GamePvp.OpponentSpawnPoint)!.Position, rival.GetPosition());
        Assert.Equal(pvp.GetPvpSceneNode()!.FindChild(GamePvp.OpponentNodeName), rival.GetTransform());
        Assert.Equal(GamePvp.DuelScale, rival.GetTransform()!.LocalScale.X, 5);

        // The fight starts after the countdown, not before.
        Assert.True(pvp.IsInvoking(nameof(GamePvp.CallbackSetAttack)));
        Assert.False(scope.Hero.IsFighting());
        scope.Seconds(GamePvp.CountDownSeconds);
        Assert.Same(rival, scope.Hero.GetAttackTarget());
        Assert.Same(scope.Hero, rival.GetAttackTarget());
    }

    /// <summary>
    /// The tower differs from the arena in three ways: no countdown is pending after loading, both
    /// damage rates are 1, and the hero enters with the hit points and mana stored for the tower
    /// instead of full ones.
    /// </summary>
    [Fact]
    public void TheTowerFightsAtOnceWithRatesOfOneAndTheCarriedHitPoints()
    {
        using var scope = NewScope();
        scope.Hero.SetTowerPveHP(50);
        scope.Hero.SetTowerPveMP(7);
        scope.Pvp.StartPve(scope.Monster(), true);
        scope.Frames(3);

        Assert.True(scope.Pvp.IsPVE());
        Assert.False(scope.Pvp.IsInvoking(nameof(GamePvp.CallbackSetAttack)));
        Assert.Same(scope.Pvp.GetPVPTarget(), scope.Hero.GetAttackTarget());
        Assert.Equal(1f, scope.Hero.GetDamageRate());
        Assert.Equal(1f, scope.Pvp.GetPVPTarget()!.GetDamageRate());
        Assert.Equal(50, scope.Hero.GetHp());
        // Carried mana is capped at the hero's maximum, so the expected value is the smaller of
        // the two and the test does not depend on the hero's stats.
        Assert.Equal(Math.Min(7, scope.Hero.GetMaxMp()), scope.Hero.GetMp());
    }

    [Fact]
    public void TheMonsterBookCountsDownWithRatesOfOneAndGainsNothing()
    {
        using var scope = NewScope();
        scope.Pvp.StartPve(scope.Monster(), false);
        scope.Frames(3);
        Assert.True(scope.Pvp.IsInvoking(nameof(GamePvp.CallbackSetAttack)));
        Assert.Equal(1f, scope.Hero.GetDamageRate());
        Assert.Equal(1f, scope.Pvp.GetPVPTarget()!.GetDamageRate());
        scope.Seconds(GamePvp.CountDownSeconds);
        Assert.True(scope.Hero.IsFighting());

        // Deletes any save made earlier, so that Saved below answers only for the finish call.
        scope.ForgetSave();
        uint floor = scope.Hero.GetTowerPveLev();
        scope.Pvp.OnPvpFightingFinish(true);
        Assert.False(scope.Saved);
        Assert.Equal(floor, scope.Hero.GetTowerPveLev());
        Assert.Equal(0, scope.Hero.GetPVPRecordAmount());
        Assert.Null(scope.Pvp.GetPVPTarget());
        Assert.False(scope.Pvp.IsPvpSceneShown());
    }

    /// <summary>
    /// The same kill is run in both modes. The flag passed to StartPve is what decides whether the
    /// duel counts as practice, and practice pays no money.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKillInTheTowerPaysAndAKillInTheMonsterBookPaysNothing(bool tower)
    {
        using var scope = NewScope();
        scope.Pvp.StartPve(scope.Monster(), tower);
        scope.Frames(3);
        Assert.Equal(!tower, scope.Pvp.IsPracticeDuel());
        var monster = Assert.IsType<Monster>(scope.Pvp.GetPVPTarget());
        int money = scope.Hero.GetMoney();
        // The monster's hit points are set and the kill is reported by hand, so the money is
        // compared around this single call and no fight has to be played out.
        monster._nHp = 0;
        scope.Hero.OnKillTarget(monster);

        Assert.Equal(tower, scope.Hero.GetMoney() > money);
        Assert.Null(scope.Hero.GetAttackTarget());
    }

    /// <summary>
    /// The hero holds rank 120, which has three digits. Beating rank 99 crosses to two digits and
    /// is shared, while beating rank 110 stays at three digits and is not.
    /// </summary>
    [Theory]
    [InlineData(99u, true)]
    [InlineData(110u, false)]
    public void AnArenaWinSharesWhenTheRanksDifferInDigits(uint opponentRank, bool shared)
    {
        using var scope = NewScope();
        var appNode = scope.Game.App.Node;
        var sns = appNode.AddComponent<LoggedInSns>();
        scope.Hero.SetPVPRank(120);
        scope.Pvp.StartPvp(scope.Entry(0, opponentRank));
        scope.Frames(3);
        scope.Pvp.OnPvpFightingFinish(true);

        Assert.Equal(shared ? 1 : 0, sns.Shares.Count);
        if (shared)
        {
            Assert.Contains("99", sns.Shares[0].Context, StringComparison.Ordinal);
            Assert.Equal(string.Empty, sns.Shares[0].Url);
            Assert.Equal(GameSettings.Instance.Social.SharePictureUrl, sns.Shares[0].Img);
        }
    }

    [Fact]
    public void ALostTowerFightNeitherRaisesTheFloorNorSaves()
    {
        using var scope = NewScope();
        scope.Hero.SetTowerPveLev(3);
        scope.Hero.SetTowerPveHP(40);
        scope.Pvp.StartPve(scope.Monster(), true);
        scope.Frames(3);
        // Cleared after loading and before the loss, so that a save made while starting the fight
        // cannot be mistaken for one made by losing it.
        scope.ForgetSave();
        scope.Pvp.OnPvpFightingFinish(false);
        Assert.Equal(3u, scope.Hero.GetTowerPveLev());
        Assert.Equal(40u, scope.Hero.GetTowerPveHP());
        Assert.False(scope.Saved);

        // A won floor moves on, carries what is left and saves.
        scope.Pvp.StartPve(scope.Monster(), true);
        scope.Frames(3);
        scope.Hero.AddHp(-5);
        // Read after the loss of 5 points and before the finish, because this remainder is what
        // the next floor must start with. With the 40 points carried in, it is 35.
        int left = scope.Hero.GetHp();
        scope.Pvp.OnPvpFightingFinish(true);
        Assert.Equal(4u, scope.Hero.GetTowerPveLev());
        Assert.Equal((uint)left, scope.Hero.GetTowerPveHP());
        Assert.True(scope.Saved);
    }

    /// <summary>
    /// Two routes lead to the end of a lost duel: the delayed PvpFinishFailed and the direct finish
    /// call. Whichever comes first has to cancel the other, or the loss would be recorded twice and
    /// the window opened twice.
    /// </summary>
    [Fact]
    public void TheDeathAnimationEndingDuringTheWaitEndsTheDuelAtOnceAndThePendingCallNeverFires()
    {
        using var scope = NewScope();
        scope.Pvp.StartPvp(scope.Entry(0));
        scope.Frames(3);
        scope.Seconds(GamePvp.CountDownSeconds);

        scope.Pvp.OnPVPFinishCountDown(false); // the hero died
        Assert.True(scope.Pvp.IsInvoking(nameof(GamePvp.PvpFinishFailed)));
        scope.Frames(10);
        scope.Pvp.OnPvpFightingFinish(false); // its death animation ended
        Assert.False(scope.Pvp.IsInvoking());
        Assert.Equal(1, scope.Hero.GetPVPRecordAmount());
        Assert.False(scope.Hero.GetPVPRecord(0)!._bWin);

        // Waits past the moment the cancelled call was due. The record count must still be 1, and
        // Single fails on a second window message as well as on a missing one.
        scope.Seconds(GamePvp.CountDownSeconds + 1f);
        Assert.Equal(1, scope.Hero.GetPVPRecordAmount());
        Assert.Single(scope.Messages, m => m == "uiManager::ShowWnd(0)");
    }

    [Fact]
    public void TheLowHitPointSkillIsCastOnlyAtOrBelowItsFraction()
    {
        using var scope = NewScope();
        scope.Combat.AddSkill(990001, s => { s._fAIConditionLowHP = 0.3f; s._uAIPriority = 5; });
        scope.Combat.AddSkill(990002, s => s._uAIPriority = 1);
        var rival = new PvpPlayer();
        rival.Create(string.Empty);
        var low = rival.GetPlayerSkill().LearnSkill(990001)!;
        var plain = rival.GetPlayerSkill().LearnSkill(990002)!;
        rival.SetAttackTarget(new TestRole());
        int max = rival.GetMaxHp();

        // Adding the negative of the current hit points plus a target sets them to that target.
        // With a maximum of 100 this gives 31, one above the 0.3 limit, so the low hit point skill
        // is held back despite its priority of 5 against 1.
        rival.AddHp(-rival.GetHp() + (int)(max * 0.3f) + 1);
        rival.ChooseSkill();
        Assert.Equal(990002u, LastCast(rival));
        Assert.True(plain.IsInCoolTime());

        // Both cooldowns are cleared so that the second choice depends on hit points and priority
        // alone. Otherwise the plain skill, just cast, would be unavailable and the other could be
        // picked for that reason.
        low.SetCoolLeaveTime(0f);
        plain.SetCoolLeaveTime(0f);
        rival.AddHp(-rival.GetHp() + (int)(max * 0.3f));
        rival.ChooseSkill();
        Assert.Equal(990001u, LastCast(rival));
    }

    private static uint LastCast(PvpPlayer p) => p.GetPlayerSkill()._idLastSkill;

    [Fact]
    public void AWholeArenaDuelRunsOnTheClockToTheHomeWindowWithTheWinRecordedAndSaved()
    {
        using var scope = NewScope();
        var pvp = scope.Pvp;
        // The profile text is deliberately unreadable. The duel must still start, with a logged
        // message and a level 1 rival that keeps the name from the entry.
        var entry = scope.Entry(0, rank: 40, profile: "{ not a profile");
        pvp.StartPvp(entry);
        Assert.True(pvp.IsPvpSceneShown());
        Assert.Contains(scope.Messages, m => m.Contains("'Rival' does not read", StringComparison.Ordinal));
        var rival = Assert.IsType<PvpPlayer>(pvp.GetPVPTarget());
        Assert.Equal(1u, rival.GetLevel());
        Assert.Equal("Rival", rival.GetName());

        scope.Frames(3);
        scope.Seconds(GamePvp.CountDownSeconds);
        Assert.True(rival.IsFighting());
        scope.ForgetSave();

        // Dropping the rival to zero hit points is the only trigger given here. The win is
        // scheduled by the game, and the clock then carries it out with no finish call from the
        // test.
        rival.AddHp(-rival.GetHp());
        Assert.True(pvp.IsInvoking(nameof(GamePvp.PvpFinishWin)));
        scope.Seconds(GamePvp.CountDownSeconds);

        Assert.False(pvp.IsPvpSceneShown());
        Assert.Null(pvp.GetPVPTarget());
        Assert.True(pvp.IsWin());
        Assert.Equal(1, scope.Hero.GetPVPRecordAmount());
        Assert.True(scope.Hero.GetPVPRecord(0)!._bWin);
        // The duel must leave nothing on the hero or in the scene: his rate returns to 1, his
        // target is cleared and the opponent node loses its children. A leftover rate would alter
        // the damage of his later fights.
        Assert.Equal(1f, scope.Hero.GetDamageRate());
        Assert.Null(scope.Hero.GetAttackTarget());
        Assert.Empty(pvp.GetPvpSceneNode()!.FindChild(GamePvp.OpponentNodeName)!.Children);
        Assert.Contains("uiManager::ShowWnd(0)", scope.Messages);
        Assert.Equal("uiareanwin", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.True(scope.Saved);
    }
}
