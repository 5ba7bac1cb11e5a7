using Quenzel.Engine;

public partial class SceneBattle
{
    public const float TeachStartDelay = 0.1f;
    public const float FingerHopSeconds = 0.4f;
    public const float FingerRestSeconds = 0.5f;

    /// <summary>Runs the tutorial in this level until the first level has been won.</summary>
    public void TryTeach()
    {
        if (Prefs.GetInt(GameRound.TeachKey, 0) > 0) return;
        teachingLevel = 1;
        Later(TeachStartDelay, onNextTeach);
    }

    /// <summary>Shows the path of the first unfound legend word, its banner and the looping finger.</summary>
    public void onNextTeach()
    {
        connectedTeachBlocks = [];
        var word = currLevelData!.Puzzle!.Legend!.Keys.FirstOrDefault(w => !completedWords.Contains(w));
        if (word is null) return;

        foreach (var c in word)
        {
            var letter = c.ToString();
            var block = blockOperateList.Find(b => b.numValue == letter && !connectedTeachBlocks.Contains(b));
            if (block is null)
            {
                EngineLog.Log("Not Block???");
                continue;
            }
            connectedTeachBlocks.Add(block);
        }

        // Letters missing from the ring leave a shorter path, drawn and followed by the finger all the same.
        HideAll(connectPathTeachLines);
        for (var i = 0; i + 1 < connectedTeachBlocks.Count; i++)
        {
            var line = TakePooled(connectPathTeachLines, i, () => NewLine(prePathTeachLine!));
            line.SetActive(true);
            line.SetSiblingIndex(TeachLineSibling);
            PlaceLine(line, connectedTeachBlocks[i].initPos, connectedTeachBlocks[i + 1].initPos);
        }

        if (teachView is not null)
        {
            teachView.SetActive(true);
            var label = teachView.Find("word")?.GetComponent<Label>();
            if (label is not null) label.Text = NumBlock.Upper(word);
            teachView.SetAsLastSibling();
        }

        fingerSequence?.Kill();
        fingerSequence = null;
        if (fingerIcon is null) return;
        Tweens.Kill(fingerIcon);
        // A word none of whose letters stand on the ring has no path: the finger has nowhere to start.
        if (connectedTeachBlocks.Count == 0)
        {
            fingerIcon.SetActive(false);
            return;
        }
        fingerIcon.SetActive(true);
        fingerIcon.SetAsLastSibling();
        fingerIcon.LocalPosition = connectedTeachBlocks[0].Node.LocalPosition;
        var sequence = Tweens.Sequence();
        foreach (var block in connectedTeachBlocks)
            sequence.Append(fingerIcon.TweenLocalPosition(block.Node.LocalPosition, FingerHopSeconds));
        fingerSequence = sequence.AppendInterval(FingerRestSeconds).SetLoops(-1).SetLink(this);
    }
}
