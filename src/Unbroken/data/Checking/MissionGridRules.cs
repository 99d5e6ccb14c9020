namespace Unbroken.Data.Checking;

/// <summary>
/// The promises a mission's grids make to the game that builds and draws its board: one start
/// block in group 1, kinds, colours and groups set together inside the 6 x 13 field, switches in
/// their own group, one colour per group, at most one lock and a key for it, disabled blocks away
/// from the top row and the right column, and a size that is the span of the blocks, drawn
/// centred. The mission text reader runs them on every mission it reads, and the level tool's
/// checks run them with the rest of the catalogue's rules, so both say the same.
/// </summary>
/// <remarks>
/// Reads only the catalogue's own vocabulary (<see cref="Block_Type"/>, <see cref="MissionTokens"/>,
/// <see cref="MissionLayout"/>) and never <see cref="SSettings"/>, whose first use is itself a
/// read of the mission text. Cells are visited top row first, left to right, as the text reads.
/// </remarks>
internal static class MissionGridRules
{
    /// <summary>Rows of the field boards stand on (row 0 of a grid stays empty).</summary>
    public const int FieldRows = 6;

    /// <summary>Columns of the field boards stand on (columns 0 and 14 of a grid stay empty).</summary>
    public const int FieldColumns = 13;

    /// <summary>Mode groups are numbered 1 to this.</summary>
    public const int Groups = 3;

    /// <summary>
    /// Adds the problems of one mission's grids to <paramref name="problems"/>. With
    /// <paramref name="placement"/> off, where the board stands on the field is left alone (for
    /// sketches that are not drawn by the game).
    /// </summary>
    public static void Check(GameModeSetting mode, MapSetting map, bool placement, List<MissionProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(problems);
        int[,] kinds = map.mapArray;
        int[,] colours = mode.blockColorArray;
        int[,] modes = mode.blockModeArray;
        int starts = 0, keys = 0, locks = 0;
        (int Row, int Col) firstLock = (0, 0);
        int low = int.MaxValue, high = int.MinValue, left = int.MaxValue, right = int.MinValue;
        int[] groupColours = new int[Groups + 1];
        for (int r = kinds.GetLength(0) - 1; r >= 0; r--)
        {
            for (int c = 0; c < kinds.GetLength(1); c++)
            {
                int kind = kinds[r, c];
                bool filled = kind != 0;
                if (filled != (colours[r, c] != 0) || filled != (modes[r, c] != 0))
                {
                    problems.Add(MissionProblem.OfCell(r, c, "kind, colour and group must be all set or all zero"));
                }

                if (!filled)
                {
                    continue;
                }

                if (r < 1 || r > FieldRows || c < 1 || c > FieldColumns)
                {
                    problems.Add(MissionProblem.OfCell(r, c, $"a block outside rows 1-{FieldRows} and columns 1-{FieldColumns}"));
                    continue;
                }

                var type = (Block_Type)kind;
                if (MissionTokens.GetToken(type) is null)
                {
                    problems.Add(MissionProblem.OfCell(r, c, $"kind {kind} may not stand in a mission"));
                }

                int group = modes[r, c];
                if (group is < 1 or > Groups)
                {
                    problems.Add(MissionProblem.OfCell(r, c, $"group {group}; groups are 1-{Groups}"));
                }
                else if (groupColours[group] == 0)
                {
                    groupColours[group] = colours[r, c];
                }
                else if (groupColours[group] > 0 && groupColours[group] != colours[r, c])
                {
                    problems.Add(MissionProblem.OfCell(r, c, $"group {group} has two colours ({groupColours[group]} and {colours[r, c]})"));
                    groupColours[group] = -1;
                }

                switch (type)
                {
                    case Block_Type.btBlock_Start:
                        starts++;
                        if (starts == 2)
                        {
                            problems.Add(MissionProblem.OfCell(r, c, "a second start block"));
                        }

                        if (group != 1)
                        {
                            problems.Add(MissionProblem.OfCell(r, c, "the start block must be in group 1"));
                        }

                        break;
                    case Block_Type.btBlock_Key:
                        keys++;
                        break;
                    case Block_Type.btBlock_Lock:
                        locks++;
                        if (locks == 1)
                        {
                            firstLock = (r, c);
                        }
                        else if (locks == 2)
                        {
                            problems.Add(MissionProblem.OfCell(r, c, "a second lock"));
                        }

                        break;
                    case Block_Type.btBlock_Disable:
                        // The disabled-block refresh looks at the 3 x 3 square around the block,
                        // which must stay inside the 7 x 14 logic grid.
                        if (r == FieldRows || c == FieldColumns)
                        {
                            problems.Add(MissionProblem.OfCell(r, c, $"a disabled block cannot stand in row {FieldRows} or column {FieldColumns}"));
                        }

                        break;
                    case Block_Type.btBlock_Switch_1:
                    case Block_Type.btBlock_Switch_2:
                    case Block_Type.btBlock_Switch_3:
                        int switchGroup = SwitchGroup(type);
                        if (group != switchGroup)
                        {
                            problems.Add(MissionProblem.OfCell(r, c, $"switch '{MissionTokens.GetToken(type)}' must be in group {switchGroup}"));
                        }

                        break;
                }

                low = Math.Min(low, r);
                high = Math.Max(high, r);
                left = Math.Min(left, c);
                right = Math.Max(right, c);
            }
        }

        if (starts == 0)
        {
            problems.Add(MissionProblem.OfMission("the mission has no start block"));
        }

        if (locks > 0 && keys == 0)
        {
            problems.Add(MissionProblem.OfCell(firstLock.Row, firstLock.Col, "a lock without any key"));
        }

        if (high >= low)
        {
            CheckSize(mode.rowCount, mode.colCount, low, high, left, right, placement, problems);
        }
    }

    /// <summary>The group a switch stands in, and leads into.</summary>
    public static int SwitchGroup(Block_Type switchKind) => switchKind - Block_Type.btBlock_Switch_1 + 1;

    private static void CheckSize(int rowCount, int colCount, int low, int high, int left, int right, bool placement, List<MissionProblem> problems)
    {
        // The size decides where the game draws the board, so it must be exactly the blocks' span
        // and the blocks must stand where a board of that size is drawn.
        int lowRow = MissionLayout.LowestRow(rowCount);
        int leftCol = MissionLayout.LeftmostColumn(colCount);
        int topRow = lowRow + rowCount - 1;
        int rightCol = leftCol + colCount - 1;
        bool inside = low >= lowRow && high <= topRow && left >= leftCol && right <= rightCol;
        if (high - low + 1 != rowCount || right - left + 1 != colCount)
        {
            if (!placement || !inside)
            {
                problems.Add(MissionProblem.OfSize($"size says {rowCount}x{colCount}, the blocks span {high - low + 1}x{right - left + 1}"));
            }
            else if (high < topRow)
            {
                problems.Add(MissionProblem.OfRow(topRow, "the top row is empty: the size is larger than the board"));
            }
            else if (low > lowRow)
            {
                problems.Add(MissionProblem.OfRow(lowRow, "the bottom row is empty: the size is larger than the board"));
            }
            else
            {
                problems.Add(MissionProblem.OfSize("an edge column is empty: the size is larger than the board"));
            }
        }
        else if (placement && (low != lowRow || left != leftCol))
        {
            problems.Add(MissionProblem.OfSize($"the board starts at row {low}, column {left}; a {rowCount}x{colCount} board is drawn centred from row {lowRow}, column {leftCol}"));
        }
    }
}
