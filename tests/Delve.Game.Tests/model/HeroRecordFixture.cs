/*
 * Builds one hero from fixed values, a new object on each call, which HeroRecordFuzzTests packs as
 * the record it damages.
 */
namespace Delve.Game.Tests;

/// <summary>A level-40 hero with every recorded kind of value filled in, arena records included.</summary>
internal static class HeroRecordFixture
{
    public static Player LevelFortyHero()
    {
        var hero = new Player
        {
            _uLevel = 40, _uStrVal = 212, _uIntVal = 96, _uAgiVal = 148, _uVitVal = 187, _uFace = 3,
            _nGem = 18_250, _nEnergy = 45, _nSoul = 9_120, _uExp = 1_845_300, _nHp = 6_420, _nMp = 1_380,
            _uMaxMapLevel = 87, _uNewFlag = 1, _fGameTime = 482_113.65625, _uLastLoginServerTime = 1_766_000_000,
        };
        // Quotes, an accent and a character beyond Latin bring the writer's escaping into the
        // record.
        hero.SetName("Maëlis \"the Bold\" 龍");
        for (int i = 0; i < 3; i++)
        {
            var record = new PVPRecord();
            record.Set(new PlayerInfo { _idPlayer = 100u + (uint)i, _name = "Rival " + i, _strPFKey = "fb" + i, _level = 35u + (uint)i, _combat = 50_000u + (uint)i, _keyvalue = (uint)i }, i % 2 == 0, "2026-12-1" + i + " 21:40");
            // Added straight to the list, so the order stays 0, 1, 2.
            hero._arrPVPRecord.Add(record);
        }

        return hero;
    }
}
