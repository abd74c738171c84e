/*
 * Produces saved-round texts for tests, first a well-formed one and then a damaged version of it.
 * Valid fills a ProgressData that suits the mode and serialises it; Mutate picks one of thirteen
 * kinds of damage and edits that text directly, without parsing it. The edits search for literal
 * JSON fragments, so they depend on the exact spacing and number format that
 * ProgressDataJson.Write produces. All randomness comes from the one Random passed in, so a seeded
 * one repeats the same texts only while the order of draws stays the same.
 */
using System.Globalization;
using System.Text;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>
/// Makes broken saved-round texts from a valid one: truncated, wrong types, huge arrays, unknown pieces,
/// NaN and huge angles, negative counters, rows and boards of the wrong size, flipped bytes, deep nesting.
/// </summary>
internal sealed class SavedRoundMutator(Random rng, GamePlaySettings settings)
{
    /// <summary>
    /// Raw JSON fragments, with their own quotes where they are strings, because ReplaceValue
    /// splices them in as they are. 2147483648 and -2147483649 lie one step outside the int range,
    /// and NaN and Infinity without quotes are not JSON at all.
    /// </summary>
    private static readonly string[] OddValues =
    [
        "null", "true", "\"x\"", "\"\"", "-1", "0", "2147483648", "-2147483649", "1e308", "-1e308", "1.5", "[]", "{}",
        "[[[]]]", "\"NaN\"", "NaN", "Infinity", "-0", "\"\\u0000\"", "9999999999999999999999",
    ];

    /// <summary>
    /// Not all of these fail SavedRoundFit: "FALSE-b2" and " False - b4" pass its cell check, while
    /// "True-" and "Maybe-b1" do not.
    /// </summary>
    private static readonly string[] OddCells =
    [
        "", "-", "True-", "-b1", "False-", "Maybe-b1", "False-zz", "FALSE-b2", "false--b3", " False - b4", "True-b1-b2", "False-\u00e9\u00e9",
    ];

    /// <summary>
    /// 3.4028235e38 is the largest float and 1e39 is beyond it; 1e-45 rounds to the smallest
    /// positive one.
    /// </summary>
    private static readonly string[] OddAngles = ["1e30", "-1e30", "3.4028235e38", "1e39", "-1e39", "359.99", "-60", "61", "1e-45", "NaN", "\"NaN\"", "360", "720.0"];

    /// <summary>
    /// These must match the JSON property names, since SetNumber leaves the text unchanged when it
    /// finds no such key.
    /// </summary>
    private static readonly string[] Counters =
        ["score", "totalLinesCompleted", "remainingTimer", "totalShapesPlaced", "totalShapesPlacedSinceLastBomb", "totalShapesPlacedCurrentGame"];

    /// <summary>A text the game could have written for the mode: some cells taken, three pieces, a bomb in Blast.</summary>
    public string Valid(GameMode mode)
    {
        var n = BoardLayout.Side(SavedRoundFit.ModeSettings(mode, settings).boardSize);
        var data = new ProgressData { gridData = new string[n] };
        for (var r = 0; r < n; r++)
        {
            var cells = new string[BoardLayout.RowLength(r, n)];
            for (var c = 0; c < cells.Length; c++)
            {
                // About one cell in four is taken, with a block from b1 to b6, as the upper bound
                // of Next is exclusive.
                cells[c] = rng.Next(4) == 0 ? "False-b" + rng.Next(1, 7) : "True-b0";
            }

            data.gridData[r] = string.Join(',', cells);
        }

        var catalogue = settings.standardBlockShapesInfo;
        // The zero rotation matters to the "odd angle" damage, which looks for a rotation written
        // as 0.0.
        data.currentShapesInfo = [.. Enumerable.Range(0, 3).Select(_ => new ShapeInfo(false, catalogue[rng.Next(catalogue.Length)].blockShape.name, 0f))];
        data.allBombInfo = mode == GameMode.Blast ? [new BombInfo(n / 2, 1, 5)] : [];
        data.score = rng.Next(0, 5000);
        data.remainingTimer = mode == GameMode.Timed ? 40 : 0;
        return ProgressDataJson.Write(data);
    }

    /// <summary>
    /// Returns the damaged text and names the damage in kind for the caller's report. The result
    /// can equal the input when a searched fragment is absent or a draw happens to put back the
    /// same characters.
    /// </summary>
    public string Mutate(string valid, GameMode mode, out string kind)
    {
        var n = BoardLayout.Side(SavedRoundFit.ModeSettings(mode, settings).boardSize);
        switch (rng.Next(13))
        {
            case 0:
                kind = "truncated";
                // The cut is at most Length - 1, so at least one character is lost and the result
                // may be empty.
                return valid[..rng.Next(valid.Length)];
            case 1:
                kind = "wrong type";
                return ReplaceValue(valid, OddValues[rng.Next(OddValues.Length)]);
            case 2:
                kind = "huge array";
                return HugeArray(valid, n);
            case 3:
                kind = "unknown piece";
                return Replace(valid, "\"shapeName\":\"", "\"shapeName\":\"" + Pick("Nope", "", "Shape-", "..\\..\\x", "Shape-4_Diamond\u0000", new string('S', 5000)));
            case 4:
                kind = "odd angle";
                return Replace(valid, "\"shapeRotation\":0.0", "\"shapeRotation\":" + OddAngles[rng.Next(OddAngles.Length)]);
            case 5:
                kind = "negative counter";
                var key = Counters[rng.Next(Counters.Length)];
                return SetNumber(valid, key, Pick("-1", "-100", "-2147483648", "2147483647"));
            case 6:
                kind = "rows longer than the board";
                // The searched text is the boundary between two JSON strings. Adding cells before
                // it lengthens the row on its left: "a","b" becomes "a,False-b2","b".
                return Replace(valid, "\",\"", "," + string.Join(',', Enumerable.Repeat("False-b2", rng.Next(1, 40))) + "\",\"");
            case 7:
                kind = "odd cell";
                return Replace(valid, "True-b0", OddCells[rng.Next(OddCells.Length)]);
            case 8:
                kind = "bomb off the board or spent";
                // The new bomb goes to the head of the list and needs a comma after it only if the
                // list already held one. Coordinates run from -3 to n + 2, so some land on the
                // board and only the counter is odd.
                return Replace(valid, "\"allBombInfo\":[", "\"allBombInfo\":[{\"rowId\":" + rng.Next(-3, n + 3) + ",\"columnId\":" + rng.Next(-3, n + 3) +
                    ",\"remainCounter\":" + Pick("0", "-1", "-2147483648", "1", "2147483647") + "}" + (valid.Contains("\"allBombInfo\":[]", StringComparison.Ordinal) ? "" : ","));
            case 9:
                kind = "flipped bytes";
                var chars = valid.ToCharArray();
                // Overwrites one to five positions with characters 0 to 127; the same position can
                // be drawn twice.
                for (var i = rng.Next(1, 6); i > 0; i--)
                {
                    chars[rng.Next(chars.Length)] = (char)rng.Next(0, 128);
                }

                return new string(chars);
            case 10:
                kind = "deep nesting";
                var depth = rng.Next(10, 3000);
                // The brackets are balanced, so the text stays well-formed JSON and only its
                // depth, 10 to 2999, is unusual.
                return Replace(valid, "\"gridData\":", "\"extra\":" + new string('[', depth) + new string(']', depth) + ",\"gridData\":");
            case 11:
                kind = "fewer rows";
                // Puts one extra entry before the first row, an empty string, a null or a one-cell
                // row, which moves the real rows down by one.
                return Replace(valid, "\"gridData\":[", "\"gridData\":[" + Pick("\"\",", "null,", "\"True-b0\","));
            default:
                kind = "not a record";
                return Pick("", "[]", "null", "42", "\"gridData\"", "{", "{}", "\uFEFF{}", "{\"gridData\":null,\"currentShapesInfo\":null}", "{\"score\":1,\"score\":-5}");
        }
    }

    private string Pick(params string[] options) => options[rng.Next(options.Length)];

    /// <summary>
    /// Replaces a single occurrence of the fragment, or returns the text unchanged if there is
    /// none. Up to three occurrences are skipped; with only two present, a skip of three stops at
    /// the second.
    /// </summary>
    private string Replace(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        if (at < 0)
        {
            return text;
        }

        // Sometimes a later occurrence, so every row and slot gets its turn.
        for (var skip = rng.Next(4); skip > 0; skip--)
        {
            var next = text.IndexOf(what, at + 1, StringComparison.Ordinal);
            if (next < 0)
            {
                break;
            }

            at = next;
        }

        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length));
    }

    // Puts an odd value where a random value of the record stands.
    private string ReplaceValue(string text, string value)
    {
        // The text needs at least one colon, or the indexing below throws.
        var colons = new List<int>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == ':')
            {
                colons.Add(i);
            }
        }

        var at = colons[rng.Next(colons.Count)] + 1;
        var end = at;
        var depth = 0;
        var inString = false;
        // Finds where the value ends: at a comma or closing bracket outside strings and nested
        // lists. For {"a":[1,2],"b":3} and the first colon, the comma inside the list is passed at
        // depth 1 and the scan stops at the one after it, giving {"a":X,"b":3}.
        for (; end < text.Length; end++)
        {
            var ch = text[end];
            if (inString)
            {
                if (ch == '\\')
                {
                    // Steps over the escaped character, so an escaped quote does not end the
                    // string.
                    end++;
                }
                else if (ch == '"')
                {
                    inString = false;
                }

                continue;
            }

            if (ch == '"')
            {
                inString = true;
            }
            else if (ch is '[' or '{')
            {
                depth++;
            }
            else if (ch is ']' or '}')
            {
                // This bracket closes the object around the value, so it is kept.
                if (depth == 0)
                {
                    break;
                }

                depth--;
            }
            else if (ch == ',' && depth == 0)
            {
                break;
            }
        }

        return string.Concat(text.AsSpan(0, at), value, text.AsSpan(end));
    }

    private static string SetNumber(string text, string key, string value)
    {
        // The closing quote in the search keeps totalShapesPlaced from matching
        // totalShapesPlacedCurrentGame.
        var at = text.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
        if (at < 0)
        {
            return text;
        }

        // The 3 covers two quotes and the colon: "score": is 5 + 3 = 8 characters long.
        var start = at + key.Length + 3;
        var end = start;
        while (end < text.Length && text[end] is not (',' or '}'))
        {
            end++;
        }

        return string.Concat(text.AsSpan(0, start), value, text.AsSpan(end));
    }

    private string HugeArray(string valid, int n)
    {
        var sb = new StringBuilder();
        switch (rng.Next(3))
        {
            case 0:
                // This case builds a new record with gridData alone, with more rows than the board
                // has; the other two cases swap one list inside the valid text.
                var rows = rng.Next(n + 1, 20_000);
                sb.Append("{\"gridData\":[");
                for (var r = 0; r < rows; r++)
                {
                    sb.Append(r > 0 ? ",\"" : "\"").Append(string.Join(',', Enumerable.Repeat("False-b1", rng.Next(1, 30)))).Append('"');
                }

                sb.Append("]}");
                return sb.ToString();
            case 1:
                var bombs = rng.Next(10, 20_000);
                sb.Append("\"allBombInfo\":[");
                for (var b = 0; b < bombs; b++)
                {
                    sb.Append(b > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{{\"rowId\":{rng.Next(n)},\"columnId\":{rng.Next(n)},\"remainCounter\":{rng.Next(-2, 9)}}}");
                }

                sb.Append(']');
                return ReplaceArray(valid, "allBombInfo", sb.ToString());
            default:
                // Starts at four, one more than the three pieces SavedRoundFit allows.
                var shapes = rng.Next(4, 20_000);
                sb.Append("\"currentShapesInfo\":[");
                var names = settings.standardBlockShapesInfo;
                for (var s = 0; s < shapes; s++)
                {
                    sb.Append(s > 0 ? "," : "").Append("{\"isAdvanceShape\":false,\"shapeName\":\"").Append(names[rng.Next(names.Length)].blockShape.name).Append("\",\"shapeRotation\":60.0}");
                }

                sb.Append(']');
                return ReplaceArray(valid, "currentShapesInfo", sb.ToString());
        }
    }

    /// <summary>
    /// Cuts from the key's opening quote, so the replacement must bring the key itself. The key
    /// must be present with a list: a missing one gives -1, and the second search then throws.
    /// </summary>
    private static string ReplaceArray(string text, string key, string with)
    {
        var at = text.IndexOf("\"" + key + "\":[", StringComparison.Ordinal);
        var end = text.IndexOf(']', at);

        // Piece objects hold no arrays, so the first ']' closes the list.
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(end + 1));
    }
}
