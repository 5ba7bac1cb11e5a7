/*
 * Turns mouse or touch input into a trace over the ring letters and the trace into a word.
 * ReadPointer feeds onTouchStart, onTouchMove and onTouchEnd, which keep the traced letters in
 * order in connectedBlocks. RefreshConnectBlock then redraws everything from that list and
 * rebuilds currentWord, so it has to run after a change to the list. Letting go passes currentWord
 * to CheckWord and empties the trace. While waitAnimation is above zero the three handlers ignore
 * input.
 */
using System.Numerics;
using System.Text;
using Quenzel.Engine;

public partial class SceneBattle
{
    /// <summary>The mouse on a desktop, the first touch on a mobile platform.</summary>
    private void ReadPointer()
    {
        if (!AppInfo.IsMobilePlatform)
        {
            var pressed = Input.GetMouseButtonDown(0);
            var held = Input.GetMouseButton(0);
            var released = Input.GetMouseButtonUp(0);
            var position = Input.MousePosition;
            // A press also runs the move handler with the same point, and a press and release
            // within one frame still runs start, move and end in that order.
            if (pressed || held)
            {
                var point = new Vector2(position.X, position.Y);
                if (pressed) onTouchStart(point);
                onTouchMove(point);
                if (released) onTouchEnd();
            }
            else if (released)
            {
                onTouchEnd();
            }
            return;
        }

        // Without a touch there is nothing to report; the end of a trace comes from the Ended
        // phase, not from the count falling to zero.
        if (Input.TouchCount < 1) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                onTouchStart(touch.Position);
                break;
            case TouchPhase.Moved:
                onTouchMove(touch.Position);
                break;
            case TouchPhase.Ended:
                onTouchEnd();
                break;
        }
    }

    public void onTouchStart(Vector2 position)
    {
        if (waitAnimation > 0) return;
        // Set even when no letter is hit, so a press beside the ring can slide onto a letter and
        // begin the trace in onTouchMove.
        touchPhase = 1;
        // IsHit compares against activePos, so the position must be updated before the loop.
        UpdateActivePos(position);
        foreach (var block in blockOperateList)
        {
            if (!IsHit(block)) continue;
            connectedBlocks.Clear();
            connectedBlocks.Add(block);
            RefreshConnectBlock();
            PlaySound(SoundRes.b_touch_move);
        }
    }

    public void onTouchMove(Vector2 position)
    {
        if (waitAnimation > 0 || touchPhase == 0) return;
        UpdateActivePos(position);
        foreach (var block in blockOperateList)
        {
            if (!IsHit(block)) continue;
            if (connectedBlocks.Contains(block))
            {
                // Going back to the letter before the last undoes the last one. With A, B, C
                // traced and the pointer on B, C is removed; on the next frame the list is A, B,
                // the letter before the last is A, and resting on B removes nothing more.
                if (connectedBlocks.Count >= 2 && connectedBlocks[^2].blockIndex == block.blockIndex)
                {
                    connectedBlocks.RemoveAt(connectedBlocks.Count - 1);
                    PlaySound(SoundRes.b_touch_move);
                }
            }
            else
            {
                connectedBlocks.Add(block);
                PlaySound(SoundRes.b_touch_move);
            }
        }
        // Runs even when no letter was hit, because the last line stretches to the moving pointer.
        RefreshConnectBlock();
    }

    public void onTouchEnd()
    {
        if (waitAnimation > 0) return;
        // In a lesson, a trace that differs from the taught path is dropped without a word check.
        if (teachingLevel > 0 && !TraceFollowsTeachPath())
        {
            touchPhase = 0;
        }
        else
        {
            touchPhase = 0;
            // The word has to be checked before the trace is cleared, since the refresh below sets
            // currentWord back to empty.
            if (currentWord.Length > 0) CheckWord(currentWord);
        }
        connectedBlocks.Clear();
        RefreshConnectBlock();
    }

    /// <summary>Redraws the trace lines, the ring styles and the preview, and sets <see cref="currentWord"/>.</summary>
    public void RefreshConnectBlock()
    {
        // All letters go back to the plain ring style first, so a letter just removed from the
        // trace loses its traced look.
        foreach (var block in blockOperateList) block.SetNum(block.numValue, BlockStyle.Ring, true);
        for (var i = connectedBlocks.Count; i < connectPathLines.Count; i++) connectPathLines[i].SetActive(false);

        for (var i = 0; i < connectedBlocks.Count; i++)
        {
            var block = connectedBlocks[i];
            var line = TakePooled(connectPathLines, i, () => NewLine(prePathLine!));
            line.SetActive(true);
            block.SetNum(block.numValue, BlockStyle.Traced, true);
            line.SetSiblingIndex(PathLineSibling);
            // Line i runs from letter i to letter i + 1, and the last one to the pointer: three
            // letters use three lines.
            var target = i + 1 < connectedBlocks.Count ? connectedBlocks[i + 1].initPos : activePos;
            PlaceLine(line, block.initPos, target);
        }

        var preview = previewWord;
        preview?.SetActive(connectedBlocks.Count > 0);
        currentWord = "";
        var word = new StringBuilder();
        // The word is collected in the loop that fills the preview, so it stays empty while the
        // preview is absent or hidden.
        if (preview is not null && preview.ActiveSelf)
        {
            for (var i = 0; i < preview.ChildCount; i++) preview.GetChild(i).SetActive(false);
            var template = preview.GetChild(0);
            for (var i = 0; i < connectedBlocks.Count; i++)
            {
                var letter = connectedBlocks[i].numValue;
                word.Append(letter);
                Node slot;
                // Slots are reused by index and cloned from the first child when they run out:
                // with three slots, a five-letter trace adds two.
                if (i < preview.ChildCount)
                {
                    slot = preview.GetChild(i);
                }
                else
                {
                    slot = Node.Instantiate(template, preview);
                    slot.LocalScale = template.LocalScale;
                    slot.LocalPosition = template.LocalPosition;
                }
                slot.SetActive(true);
                var label = slot.GetComponentInChildren<Label>(true);
                if (label is not null) label.Text = NumBlock.Upper(letter);
            }
        }
        currentWord = word.ToString();
    }

    private bool IsHit(NumBlock block)
    {
        // A hidden letter cannot be hit. The test is a square with strict bounds: with a blockSize
        // of 100, an offset of 49 on both axes hits and 50 misses.
        if (!block.Node.ActiveSelf) return false;
        var p = block.Node.LocalPosition;
        var half = block.blockSize * 0.5f;
        return Math.Abs(p.X - activePos.X) < half && Math.Abs(p.Y - activePos.Y) < half;
    }

    private void UpdateActivePos(Vector2 screenPoint)
    {
        mainView!.ScreenPointToLocalPoint(screenPoint, out var local);
        activePos = new Vector3(local.X, local.Y, 0);
    }

    private bool TraceFollowsTeachPath()
    {
        // Length and order must both match: for a taught path 3, 1, 4, the trace 1, 3, 4 fails.
        if (connectedBlocks.Count != connectedTeachBlocks.Count) return false;
        for (var i = 0; i < connectedBlocks.Count; i++)
            if (connectedBlocks[i].blockIndex != connectedTeachBlocks[i].blockIndex)
                return false;
        return true;
    }

    /// <summary>A copy of a line template under the main view, at scale 1.</summary>
    private Node NewLine(Node template)
    {
        var line = Node.Instantiate(template, mainView);
        IUtils.setParent(line, mainView!);
        line.LocalScale = Vector3.One;
        return line;
    }

    /// <summary>Turns a line at <paramref name="from"/> towards <paramref name="to"/> and stretches its body to reach it.</summary>
    private static void PlaceLine(Node line, Vector3 from, Vector3 to)
    {
        line.LocalPosition = from;
        // The body hangs below the line's origin, so a target straight below, at -90 degrees,
        // needs rotation 0, and one to the right, at 0 degrees, needs 90.
        line.Rotation = (float)(Math.Atan2(to.Y - from.Y, to.X - from.X) * 180.0 / Math.PI) + 90f;
        var length = IUtils.calcDistance(from.X, from.Y, to.X, to.Y);
        if (line.ChildCount == 0) return;
        var body = line.GetChild(0);
        body.SetSize(new Vector2(body.Width, length));
        // Half the length down, so a line of length 50 has its body at -25 and starts at the from
        // point.
        body.LocalPosition = new Vector3(0, -length * 0.5f, 0);
    }
}
