using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The developer command line: a text field whose text changes the hero at once. It is a cheat
/// console, so it is placed only with the setting app.developerTools on.
/// </summary>
public partial class uiManager
{
    public const string CommandLineTemplate = "ui/cmdline";

    /// <summary>The keywords, in the order they are tested.</summary>
    public static readonly string[] CommandKeywords =
    {
        "ADDITEM ", "ADDHP ", "ADDMP ", "ADDEXP ", "ADDEQUIP ", "ADDDEXP ", "ADDPET ", "ADDPETBALL ", "ADDPETFOOD ",
        "ADDSOUL ", "ADDMONEY ", "ADDGEM ", "ADDRES ", "SETMAXMAPLEV ", "GOTOLEV ", "ADDSTATUS ",
    };

    public UiInput? _inputCMD;

    /// <summary>Places the command line when the developer tools are on.</summary>
    private void PlaceCommandLine()
    {
        var runtime = Runtime;
        if (_inputCMD != null || runtime == null || !GameSettings.Instance.App.DeveloperTools)
        {
            return;
        }

        var template = runtime.Assets.GetBuiltIn<NodeTemplate>(CommandLineTemplate);
        if (template == null)
        {
            runtime.Log.Error($"UI: the template '{CommandLineTemplate}' is missing; no command line.");
            return;
        }

        _inputCMD = runtime.Instantiate(template, Node).GetComponentInChildren<UiInput>();
    }

    /// <summary>Runs the command in the field's text.</summary>
    public void OnCMD() => RunCommand(_inputCMD?.text ?? string.Empty);

    /// <summary>
    /// The first keyword of the table found in the text decides; it must start the text and be
    /// followed by a whole signed number. Returns false when nothing was run.
    /// </summary>
    public bool RunCommand(string text)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var keyword = CommandKeywords.FirstOrDefault(k => text.Contains(k, StringComparison.Ordinal));
        if (hero == null || keyword == null || !GameSettings.Instance.App.DeveloperTools || !text.StartsWith(keyword, StringComparison.Ordinal)
            || !int.TryParse(text.AsSpan(keyword.Length), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int n))
        {
            return false;
        }

        // Operations that take an unsigned number would wrap a negative one.
        bool unsigned = keyword is "ADDITEM " or "ADDEQUIP " or "ADDDEXP " or "ADDPET " or "SETMAXMAPLEV " or "ADDSTATUS ";
        if (unsigned && n < 0)
        {
            return Refuse(keyword, n, "a negative number");
        }

        switch (keyword)
        {
            case "ADDITEM ":
                hero.GetItemPackage().CreateNewItem((uint)n, -1);
                GetGameWnd()?.UpdateShortcutUIInfo();
                GetBackPackage()?.UpdateUIInfo();
                break;
            case "ADDHP ": hero.AddHp(n); break;
            case "ADDMP ": hero.AddMp(n); break;
            case "ADDEXP ": hero.AddExp(n); break;
            case "ADDEQUIP ": AddEquipment(hero, (uint)n); break;
            case "ADDDEXP ": hero.AddDoubleExpTime((uint)n); break;
            case "ADDPET ": hero.OnGetPet((uint)n); break;
            case "ADDPETBALL ": hero.AddPetBall(n); break;
            case "ADDPETFOOD ": hero.AddPetFood(n); break;
            case "ADDSOUL ": hero.AddSoul(n); break;
            case "ADDMONEY ": hero.AddMoney(n); break;
            case "ADDGEM ":
                // The unsigned count of gems not from achievements goes to the server in every heartbeat.
                if (n <= 0)
                {
                    return Refuse(keyword, n, "a number that is not above 0");
                }

                hero._uNoAchvGem = unchecked(hero._uNoAchvGem + (uint)n);
                hero.AddGem(n);
                break;
            case "ADDRES ":
                hero.AddIron(n);
                hero.AddSilver(n);
                hero.AddTong(n);
                break;
            case "SETMAXMAPLEV ": hero.SetMaxMapLev((uint)n); break;
            case "GOTOLEV ":
                int max = DataManager.Instance?.GetGameConfig()._maxMapLevel ?? 0;
                if (n < 1 || n > max)
                {
                    return Refuse(keyword, n, "a level outside 1 … " + max);
                }

                GameApplication.Instance!.EnterGame((uint)n, true);
                break;
            case "ADDSTATUS ": hero.GetRoleStatus().AddStatus((uint)n, 0); break;
        }

        Runtime?.Log.Message("Command line: " + keyword + n);
        return true;
    }

    /// <summary>Ten pieces, one of each kind, with four random attributes each; ids the table lacks are skipped.</summary>
    private static void AddEquipment(Player hero, uint n)
    {
        for (uint i = 0; i < 10; i++)
        {
            if (hero.GetItemPackage().CreateNewItem(n + 101000 + 1000 * i, -1) is { } item)
            {
                for (uint a = 0; a <= 3; a++)
                {
                    item.GenerateRandomAttr(a);
                }

                item.ReCalaculateAttr();
            }
        }
    }

    private bool Refuse(string keyword, int n, string why)
    {
        Runtime?.Log.Warning("Command line: " + keyword.TrimEnd() + " refuses " + why + " (" + n.ToString(CultureInfo.InvariantCulture) + ").");
        return false;
    }
}
