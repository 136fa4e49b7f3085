using System.Globalization;
using System.Numerics;

namespace Delve.Game;

/// <summary>The save record of a run in progress: level, layout, the hero's position, the fog and the cleared blocks.</summary>
public partial class GameMap
{
    public const string RecordLevelKey = "_idMapLevel";
    public const string RecordSceneKey = "_idMapScene";
    public const string RecordClearAmountKey = "clearblockamount";

    /// <summary>"maskx" + i + "y" + j for every block, in writing order.</summary>
    private static readonly string[] MaskKeys = MakeMaskKeys();

    private static string[] MakeMaskKeys()
    {
        var keys = new string[Row * Col];
        for (int i = 0; i < Row; i++)
        {
            for (int j = 0; j < Col; j++)
            {
                keys[(i * Col) + j] = "maskx" + i.ToString(CultureInfo.InvariantCulture) + "y" + j.ToString(CultureInfo.InvariantCulture);
            }
        }

        return keys;
    }

    /// <summary>
    /// The record of the current map. A cell recorded as cleared that holds no block (a fallen floor
    /// of a resumed level) stays listed, so it stays gone at every later resume.
    /// </summary>
    public string PackToJsonData()
    {
        using var writer = new JsonRecordWriter();
        writer.Add(RecordLevelKey, (long)_idMapLevel);
        writer.Add(RecordSceneKey, (long)_idMapScene);
        var pos = GameApplication.Instance?.GetPlayer()?.GetMapPosition() ?? _vecSpawnPoint;
        writer.Add("posx", (double)pos.X);
        writer.Add("posy", (double)pos.Y);
        writer.Add("posz", (double)pos.Z);
        var cleared = new List<(int I, int J)>();
        for (int i = 0; i < Row; i++)
        {
            for (int j = 0; j < Col; j++)
            {
                writer.Add(MaskKeys[(i * Col) + j], _arrBlockMaskFlag[i, j] ? 1 : 0);
                var block = _arrMapBlocks[i, j];
                if (block == null ? _arrBlockClearFlag[i, j] : block.GetMapBlockInfo()?.IsClear() == true)
                {
                    cleared.Add((i, j));
                }
            }
        }

        writer.Add(RecordClearAmountKey, cleared.Count);
        for (int k = 0; k < cleared.Count; k++)
        {
            writer.Add(writer.Name("cbx", k), cleared[k].I);
            writer.Add(writer.Name("cby", k), cleared[k].J);
        }

        return writer.ToJsonText();
    }

    /// <summary>
    /// Restores the map from its record and starts loading it with the restored-level loop; returns
    /// the level. A record that does not read whole restores nothing, is kept as a copy beside the
    /// save, is logged and gives 0.
    /// Cleared cells off the grid are logged and skipped.
    /// </summary>
    public uint StartLoadingFromJsonData(string strData)
    {
        uint level;
        uint scene;
        Vector3 spawn;
        var mask = new bool[Row, Col];
        var clear = new List<(int X, int Y)>();
        try
        {
            using var record = JsonRecord.Parse(strData);
            level = record.ReadUInt(RecordLevelKey);
            scene = record.ReadUInt(RecordSceneKey);
            spawn = new Vector3(record.ReadFloat("posx"), record.ReadFloat("posy"), record.ReadFloat("posz"));
            for (int i = 0; i < Row; i++)
            {
                for (int j = 0; j < Col; j++)
                {
                    mask[i, j] = record.ReadText(MaskKeys[(i * Col) + j]) == "1";
                }
            }

            int n = record.ReadInt(RecordClearAmountKey);
            for (int k = 0; k < n; k++)
            {
                clear.Add((record.ReadInt(record.Name("cbx", k)), record.ReadInt(record.Name("cby", k))));
            }
        }
        catch (JsonRecordException ex)
        {
            Log()?.Error("GameMap: the saved map record does not read (" + ex.Message + "); the saved run is dropped, " + DataManager.KeepUnreadMapRecord(strData) + ".");
            DropSavedRun();
            return 0;
        }

        _vecSpawnPoint = spawn;
        _arrBlockMaskFlag = mask;
        foreach (var (x, y) in clear)
        {
            if (IsOnGrid(x, y))
            {
                _arrBlockClearFlag[x, y] = true;
            }
            else
            {
                Log()?.Error("GameMap: the saved map record lists a cleared block (" + x + ", " + y + ") off the grid; it is skipped.");
            }
        }

        StartLoading(level, scene, RestoredSceneLoop);
        return _idMapLevel;
    }

    /// <summary>The saved run goes as when a run ends in town, and the save says so, so it is not tried again.</summary>
    private static void DropSavedRun()
    {
        var data = DataManager.Instance;
        data?.GetUserData()?.ClearRollBack();
        data?.SaveUserData();
    }
}
