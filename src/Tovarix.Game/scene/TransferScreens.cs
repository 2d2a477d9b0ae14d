/*
 * Builds two screens under one root and returns them switched off: one for linking computers and
 * moving a saved game, the other for comparing two games before an import. The builders create the
 * nodes and store those that change in the fields of ComputersScreen and ImportScreen, which also
 * receive most of the button actions. Export and import go to the engine instead. Choice makes the
 * large buttons of both screens, in a filled main style or an outlined second one.
 */
using System.Numerics;
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>The screen of one game on several computers (links, export, import) and the comparison before an import.</summary>
internal static class TransferScreens
{
    private const float RowWidth = 540;

    public static (ComputersScreen Computers, ImportScreen Import) Build(GameObject root, Engine engine)
    {
        var computers = BuildComputers(root, engine);
        var import = BuildImport(root);
        computers.GameObject.SetActive(false);
        import.GameObject.SetActive(false);
        return (computers, import);
    }

    /// <summary>
    /// The child must keep the name "Label", because BuildImport looks it up by that name to get
    /// the text of its two buttons.
    /// </summary>
    private static GameButton Choice(GameObject parent, string name, float x, float y, float w, Component listener, string action, string key,
        bool primary)
    {
        var button = Button<GameButton>(parent, name, x, y, w, 56, primary ? Theme.Red : Theme.Cream, listener, action, 14);
        if (!primary)
        {
            button.Sprite!.OutlineWidth = 2;
            button.Sprite.OutlineColor = Theme.Gold;
        }
        Caption(button.GameObject, "Label", 0, 0, w - 16, 44, 19, primary ? Theme.PaleCream : Theme.Ink, key, bold: true, lines: 2);
        return button;
    }

    private static ComputersScreen BuildComputers(GameObject root, Engine engine)
    {
        var screen = ServicesScreens.Frame<ComputersScreen>(root, "ComputersScreen", "%Computers%", 398, out _);
        var panel = screen.GameObject;
        screen.Intro = Text(panel, "Intro", 0, 320, 520, 84, 17, Theme.Ink, lines: 4);

        // Everything about linking hangs under this node: code, entry field, heading and rows.
        // Export and import hang on the panel itself, so they stay visible when this node is
        // switched off.
        var link = Node(panel, "LinkButtons");
        Choice(link, "IssueCodeButton", -135, 240, 255, screen, nameof(ComputersScreen.IssueCode), "%LinkAnother%", primary: true);
        Choice(link, "EnterCodeButton", 135, 240, 255, screen, nameof(ComputersScreen.EnterCode), "%HaveCode%", primary: false);
        screen.Code = Text(link, "Code", 0, 170, 520, 56, 44, Theme.Red, bold: true);
        screen.CodeInfo = Text(link, "CodeInfo", 0, 122, 520, 40, 15, Theme.Grey, lines: 2);
        // The code and the entry row below both stand at y 170, so only one of them should be
        // visible at a time. Both start hidden.
        screen.Code.GameObject.SetActive(false);
        screen.CodeInfo.GameObject.SetActive(false);

        // The editor sits on the panel, not on the row it controls, so switching the row off does
        // not switch off the editor. It shares the object with ComputersScreen, and
        // ActionDispatcher calls an action on every component there that has it; a public method
        // of the same name on both would run twice.
        var editor = panel.AddComponent<NameEditor>();
        var editRow = Node(link, "CodeEditor", 0, 170);
        var field = Rect(editRow, "Field", -70, 0, 380, 52, Color.White, 10, 2.5f, Theme.Red);
        // The collider repeats the size of the drawn field, 380 by 52, so the two must change
        // together.
        field.GameObject.AddComponent<BoxCollider>().Size = new Vector2(380, 52);
        field.GameObject.AddComponent<PressBlocker>();
        editor.Field = Text(field.GameObject, "Text", 0, 0, 356, 36, 22, Theme.Ink, bold: true, align: TextAlignment.Left);
        var ok = Button<GameButton>(editRow, "ClaimCodeButton", 190, 0, 140, 52, Theme.Red, editor, nameof(NameEditor.Accept), 12);
        Caption(ok.GameObject, "Label", 0, 0, 130, 40, 19, Theme.PaleCream, "%LinkAccept%", bold: true);
        editor.Row = editRow;
        editRow.SetActive(false);
        screen.CodeEditor = editor;

        // The three arrays run in parallel: index i names the same computer's row, name and
        // detail.
        var n = ComputersScreen.MaxRows;
        screen.Rows = new GameObject[n];
        screen.RowNames = new Label[n];
        screen.RowDetails = new Label[n];
        Caption(link, "ComputersHeading", 0, 84, 520, 26, 17, Theme.Red, "%YourComputers%", bold: true);
        var list = Node(link, "Rows");
        for (var i = 0; i < n; i++)
        {
            // Rows are 60 high and 68 apart, which leaves a gap of 8. Row 4 is centred at -232 and
            // ends at -262, above the export and import buttons, whose top is at -290; a sixth row
            // would overlap them.
            var row = Node(list, "Row" + i, 0, 40 - 68 * i);
            Rect(row, "Plate", 0, 0, RowWidth, 60, Theme.Cream, 10, 1.5f, Theme.Gold);
            Picture(row, "Icon", SpriteNames.IconComputers, -240, 0, 34, 34, Theme.Red);
            screen.RowNames[i] = Text(row, "Name", -40, 12, 340, 26, 17, Theme.Ink, bold: true, align: TextAlignment.Left);
            screen.RowDetails[i] = Text(row, "Detail", -40, -13, 340, 24, 13.5f, Theme.Grey, align: TextAlignment.Left);
            var unlink = Button<GameButton>(row, "UnlinkButton", 205, 0, 116, 44, Theme.Red, screen, nameof(ComputersScreen.Unlink), 12);
            // The row number tells Unlink which computer is meant. It is written with
            // Extensions.Numbers, the same format ActionDispatcher uses to parse it back into an
            // integer.
            unlink.Params = i.ToString(Extensions.Numbers);
            Caption(unlink.GameObject, "Label", 0, 0, 108, 36, 16, Theme.PaleCream, "%Unlink%", bold: true);
            screen.Rows[i] = row;
            row.SetActive(false);
        }
        screen.LinkButtons = link;

        Choice(panel, "ExportSaveButton", -135, -318, 255, engine, nameof(Engine.ExportSave), "%ExportSave%", primary: false);
        Choice(panel, "ImportSaveButton", 135, -318, 255, engine, nameof(Engine.ImportSave), "%ImportSave%", primary: false);
        Caption(panel, "TransferHint", 0, -380, 520, 48, 14.5f, Theme.Grey, "%TransferHint%", lines: 2);

        // The question is built after the other parts so that it lies over them, with a cover and
        // a collider of 580 by 1020 behind the dialog. The cover and its collider must keep the
        // same size.
        var confirm = Node(panel, "Confirmation");
        var cover = Rect(confirm, "Cover", 0, 0, 580, 1020, Theme.Black.WithAlpha(0.45f), 22);
        cover.GameObject.AddComponent<BoxCollider>().Size = new Vector2(580, 1020);
        cover.GameObject.AddComponent<PressBlocker>();
        Rect(confirm, "Dialog", 0, 0, 480, 290, Theme.PaleCream, 18, 4, Theme.Red);
        screen.ConfirmationText = Text(confirm, "Question", 0, 50, 440, 140, 19, Theme.Ink, bold: true, lines: 5);
        Choice(confirm, "ConfirmUnlink", -112, -88, 196, screen, nameof(ComputersScreen.ConfirmUnlink), "%Unlink%", primary: true);
        Choice(confirm, "CancelUnlink", 112, -88, 196, screen, nameof(ComputersScreen.CancelUnlink), "%DeleteKeep%", primary: false);
        screen.Confirmation = confirm;
        confirm.SetActive(false);
        return screen;
    }

    private static ImportScreen BuildImport(GameObject root)
    {
        var screen = ServicesScreens.Frame<ImportScreen>(root, "ImportScreen", "%ImportTitle%", 398, out var title);
        screen.Heading = title;
        var panel = screen.GameObject;
        Caption(panel, "Mine", -5, 310, 176, 50, 18, Theme.Red, "%ThisComputer%", bold: true, lines: 2);
        screen.TheirsHeading = Caption(panel, "Theirs", 180, 310, 176, 50, 18, Theme.Red, "%ImportedGame%", bold: true, lines: 2);
        // The order is a contract with ImportScreen: row 0 of Values is the time, row 1 the
        // treasury, and so on. A new caption adds a row to the array by itself, but the screen
        // must also fill it.
        string[] captions = ["%CompareTime%", "%CompareTreasury%", "%CompareInfluence%", "%CompareActivities%", "%CompareSaved%"];
        screen.Values = new Label[captions.Length, 2];
        for (var i = 0; i < captions.Length; i++)
        {
            var row = Node(panel, "Row" + i, 0, 236 - 66 * i);
            Rect(row, "Plate", 0, 0, RowWidth, 58, i % 2 == 0 ? Theme.Cream : Theme.PaleCream, 10, 1.5f, Theme.Gold);
            Caption(row, "Caption", -176, 0, 160, 50, 16, Theme.Grey, captions[i], bold: true, align: TextAlignment.Left, lines: 2);
            // Column 0 is this computer's game and column 1 the imported one. Their x values, -5
            // and 180, repeat those of the headings above, so a heading and its column must move
            // together.
            screen.Values[i, 0] = Text(row, "Mine", -5, 0, 176, 50, 17, Theme.Ink, bold: true, lines: 2);
            screen.Values[i, 1] = Text(row, "Theirs", 180, 0, 176, 50, 17, Theme.Ink, bold: true, lines: 2);
        }
        screen.Note = Caption(panel, "Note", 0, -124, 520, 80, 16, Theme.Grey, "%ImportNote%", lines: 3);
        // The screen keeps the label rather than the button, so it can reword the choice. The
        // lookup assumes that the child exists; without it, building the screen would fail here.
        screen.ConfirmLabel = Choice(panel, "ConfirmImport", -135, -236, 255, screen, nameof(ImportScreen.Confirm), "%ImportConfirm%", primary: true)
            .GameObject.FindChild("Label")!.GetComponent<Label>();
        screen.KeepLabel = Choice(panel, "KeepMine", 135, -236, 255, screen, nameof(ServicesScreen.Close), "%ImportKeep%", primary: false)
            .GameObject.FindChild("Label")!.GetComponent<Label>();
        return screen;
    }
}
