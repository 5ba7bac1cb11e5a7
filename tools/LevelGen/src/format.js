'use strict';
// Writes the level file as readable JSON: one member per level keyed by its number, each grid row on one line.

const j = (v) => JSON.stringify(v);

function formatLevel(level) {
  const p = level.puzzle;
  const rows = p.grid.map((r) => `          ${j(r)}`).join(',\n');
  const legend = Object.entries(p.legend)
    .map(([w, at]) => `          ${j(w)}: ${j(at)}`)
    .join(',\n');
  return [
    '{',
    `    "majorWord": ${j(level.majorWord)},`,
    `    "puzzleWordList": ${j(level.puzzleWordList)},`,
    '    "puzzle": {',
    `      "row": ${p.row},`,
    `      "col": ${p.col},`,
    '      "grid": [',
    rows,
    '      ],',
    '      "legend": {',
    legend,
    '      },',
    `      "human": ${j(p.human)}`,
    '    },',
    `    "charList": ${j(level.charList)},`,
    `    "lvIndex": ${level.lvIndex}`,
    '  }',
  ].join('\n');
}

function formatLevelFile(levels) {
  const members = levels.map((level, i) => `  "${i + 1}": ${formatLevel(level)}`);
  return `{\n${members.join(',\n')}\n}\n`;
}

module.exports = { formatLevelFile };
