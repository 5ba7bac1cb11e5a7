'use strict';
// Re-checks a finished level from its grid alone: every run of two or more letters is exactly one word
// of the legend, every letter belongs to a word, and the ring can spell every word.

function runs(grid, rows, cols, direction) {
  const found = [];
  const outer = direction === 'across' ? rows : cols;
  const inner = direction === 'across' ? cols : rows;
  for (let a = 0; a < outer; a++) {
    let start = -1;
    // The loop goes one step past the last cell, where ch is null, so a run touching the edge is
    // closed too. For a row 0 of null, C, A, T, start becomes 1 and b = 4 records "across@0,1:3".
    for (let b = 0; b <= inner; b++) {
      const ch = b < inner ? (direction === 'across' ? grid[a][b] : grid[b][a]) : null;
      if (ch !== null && start < 0) start = b;
      if (ch === null && start >= 0) {
        // A lone letter is no run here; it may belong to a word in the other direction.
        if (b - start >= 2) {
          const [row, col] = direction === 'across' ? [a, start] : [start, a];
          found.push(`${direction}@${row},${col}:${b - start}`);
        }
        start = -1;
      }
    }
  }
  return found;
}

function checkLevel(level) {
  const { row: rows, col: cols, grid, legend } = level.puzzle;
  const problems = [];
  const covered = grid.map((r) => r.map(() => false));
  const expected = [];
  for (const [word, at] of Object.entries(legend)) {
    const [dr, dc] = at.direction === 'across' ? [0, 1] : [1, 0];
    for (let i = 0; i < word.length; i++) {
      const r = at.row + dr * i;
      const c = at.col + dc * i;
      // The bounds are tested first, so a word running off the grid is reported without reading
      // past its end.
      if (r >= rows || c >= cols || grid[r][c] !== word[i]) problems.push(`${word} does not match the grid`);
      else covered[r][c] = true;
    }
    expected.push(`${at.direction}@${at.row},${at.col}:${word.length}`);
  }
  const actual = [...runs(grid, rows, cols, 'across'), ...runs(grid, rows, cols, 'down')];
  // Both lists are sorted because legend order and scan order differ. Words that touch end to end
  // merge into a longer run and show up here.
  if (expected.sort().join() !== actual.sort().join()) problems.push('runs of letters differ from the legend');
  grid.forEach((r, i) => r.forEach((ch, k) => ch !== null && !covered[i][k] && problems.push(`cell ${i},${k} has no word`)));
  for (const word of Object.keys(legend)) {
    // Each word starts with a fresh copy of the letter counts. With one A, the first A passes (1 >
    // 0) and a second fails (0 > 0); an absent letter gives NaN and fails too.
    const left = { ...level.charList };
    for (const ch of word) if (!(left[ch]-- > 0)) problems.push(`ring cannot spell ${word}`);
  }
  return problems;
}

module.exports = { checkLevel };
