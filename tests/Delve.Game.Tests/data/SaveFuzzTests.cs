/*
 * Feeds seeded mutations of a well-formed save to the loading code at three depths: the container
 * bytes parsed alone, whole files in the data folder, and the hero record inside an intact
 * container. The two folder tests hand each case to LoadsWithoutLoss, which loads, saves once and
 * compares the outcome with what ReadWhole makes of the same bytes. ReadWhole goes through
 * SavedObject and UserData without the DataManager, so it gives a second opinion on which hero was
 * readable. SaveBytes enciphers with the key "test", which the scope's own key must match for a
 * good save to read.
 */
using Delve.Platform;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

/// <summary>
/// Damaged save and side files, seeded: loading never throws, a save that reads whole gives its
/// hero, and the bytes of one that does not stay in the data folder (as they were or as a copy)
/// after the first save, with a log line naming the file.
/// </summary>
public class SaveFuzzTests
{
    private const string Save = DataManager.UserDataFileName;
    private const string Side = Save + DataManager.SideFileSuffix;

    /// <summary>
    /// Says which of the two file names gets the damaged bytes and whether an undamaged save lies
    /// under the other. The tests pick a member by case number modulo 3, so a new member needs that
    /// divisor raised too.
    /// </summary>
    private enum Placement
    {
        SaveAlone,
        SideBesideAGoodSave,
        SaveBesideAGoodSide,
    }

    [Fact]
    public void DamagedSaveObjectBytesFailOnlyAsUnreadableSaves()
    {
        var bytes = SaveBytes(HeroRecordFuzzTests.Record());
        FuzzRun.Bounded(() =>
        {
            int i = 0;
            foreach (var damaged in new ByteMutator(1140).Cases(bytes, FuzzRun.Cases(3000)))
            {
                try
                {
                    var saved = SavedObject.FromBytes(damaged, UserData.SavedKind, Save);
                    // The result is dropped because a missing value is an allowed outcome; the
                    // call is here only to show that looking for one throws nothing unexpected.
                    _ = UserData.FirstMissingValue(saved);
                }
                catch (SavedObjectException)
                {
                    // The one way a damaged file may fail.
                }
                catch (Exception ex)
                {
                    Assert.Fail($"case {i}: {ex}");
                }

                i++;
            }
        });
    }

    [Fact]
    public void DamagedSaveBytesNeverCostTheReadableHero()
    {
        var good = SaveBytes(HeroRecordFuzzTests.Record());
        FuzzRun.Bounded(() =>
        {
            int i = 0;
            foreach (var damaged in new ByteMutator(1141).Cases(good, FuzzRun.Cases(240)))
            {
                // Cases rotate through the placements: case 3 is SaveAlone, case 4
                // SideBesideAGoodSave, case 5 SaveBesideAGoodSide.
                LoadsWithoutLoss(damaged, good, (Placement)(i % 3), "bytes case " + i);
                i++;
            }
        });
    }

    [Fact]
    public void DamagedHeroRecordsInASaveNeverCostTheReadableHero()
    {
        var record = HeroRecordFuzzTests.Record();
        var good = SaveBytes(record);
        FuzzRun.Bounded(() =>
        {
            int i = 0;
            foreach (var damaged in new TextMutator(1142).Cases(record, FuzzRun.Cases(240)))
            {
                // The record is damaged before it is enciphered, so container and cipher stay
                // intact and the damage reaches the parsing of the hero instead of being stopped
                // earlier.
                LoadsWithoutLoss(SaveBytes(damaged), good, (Placement)(i % 3), "record case " + i);
                i++;
            }
        });
    }

    private static void LoadsWithoutLoss(byte[] damaged, byte[] good, Placement placement, string what)
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        var data = scope.Runtime.Data;
        data.WriteBytes(placement == Placement.SideBesideAGoodSave ? Side : Save, damaged);
        if (placement != Placement.SaveAlone)
        {
            data.WriteBytes(placement == Placement.SideBesideAGoodSave ? Save : Side, good);
        }

        Player hero;
        try
        {
            var mgr = SaveTestData.LoadSave(scope);
            hero = mgr.GetUserData()!.GetPlayer();
            // Saving belongs to the case, since the first save after a load is the moment when
            // unreadable bytes could be overwritten.
            mgr.SaveUserData();
        }
        catch (Exception ex)
        {
            Assert.Fail($"{what} ({placement}): {ex}");
            // The compiler's definite assignment check does not see that Assert.Fail ends the
            // method, so without this return hero would count as unassigned below.
            return;
        }

        var whole = ReadWhole(damaged, out bool container);
        var lines = scope.Errors.Concat(scope.Warnings).ToList();
        // A good side file wins over the save beside it. A damaged side file gives way to the good
        // save only when its container is unusable; if its named values are all there, it is
        // judged by its own content, and a null result then demands no particular hero.
        var expected = placement switch
        {
            Placement.SaveBesideAGoodSide => ReadWhole(good, out _),
            Placement.SideBesideAGoodSave when !container => ReadWhole(good, out _),
            _ => whole,
        };
        if (expected != null)
        {
            Assert.True(expected.PackToJsonData(false) == hero.PackToJsonData(false), $"{what} ({placement}): the readable hero was not loaded");
        }

        // The damaged bytes stay where a player can bring the hero back from, unless they read whole
        // or a newer side file that reads whole replaces them (the older save is dropped then, by design).
        bool replacedByTheNewerSide = placement == Placement.SaveBesideAGoodSide && container;
        if (whole == null && !replacedByTheNewerSide)
        {
            Assert.True(Holds(data, damaged), $"{what} ({placement}): the damaged bytes are gone");
            Assert.True(lines.Any(l => l.Contains("ombly_vm_local.data", StringComparison.Ordinal)), $"{what} ({placement}): no log line names the file");
        }
    }

    /// <summary>The hero of save bytes when they read whole; container tells whether the named values were all there.</summary>
    private static Player? ReadWhole(byte[] bytes, out bool container)
    {
        // Stays false until the named values are found, so a caller can tell a broken container
        // from one whose texts fail to decipher or parse; both return null.
        container = false;
        SavedObject saved;
        try
        {
            saved = SavedObject.FromBytes(bytes, UserData.SavedKind, Save);
        }
        catch (SavedObjectException)
        {
            return null;
        }

        container = UserData.FirstMissingValue(saved) == null;
        if (!container)
        {
            return null;
        }

        var key = UserData.GetEncryptKey();
        var map = saved.GetText("_mapdata");
        string rollback = string.Empty;
        string context = string.Empty;
        // An empty stored text counts as absent and is not deciphered, while a text that is
        // present but fails to decipher makes the whole save unreadable.
        if ((map.Length > 0 && !UserData.TryDecrypt(map, key, out map))
            || (saved.GetText("_playerdatarollback").Length > 0 && !UserData.TryDecrypt(saved.GetText("_playerdatarollback"), key, out rollback))
            || (saved.GetText("PlayerContext").Length > 0 && !UserData.TryDecrypt(saved.GetText("PlayerContext"), key, out context)))
        {
            return null;
        }

        var hero = new Player();
        // The rollback record is used only when there is no map text and the rollback is not
        // empty. SaveBytes stores an empty map and an enciphered empty rollback, so its hero comes
        // from PlayerContext.
        return hero.Create(map.Length == 0 && rollback.Length > 0 ? rollback : context) ? hero : null;
    }

    /// <summary>
    /// Compares contents across the whole folder, because the bytes may live on as a copy under
    /// another name.
    /// </summary>
    private static bool Holds(DataFolder data, byte[] bytes) =>
        Directory.EnumerateFiles(data.Root, "*", SearchOption.AllDirectories).Any(path => File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes));

    private static byte[] SaveBytes(string record) =>
        new SavedObject(UserData.SavedKind)
            .AddUInt("version1", 1).AddUInt("version2", 5).AddUInt("version3", 3)
            .AddText("PlayerContext", UserData.Encrypt(record, "test"))
            .AddText("_playerdatarollback", UserData.Encrypt(string.Empty, "test"))
            .AddText("_mapdata", string.Empty)
            .ToBytes();
}
