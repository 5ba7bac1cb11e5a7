'use strict';
// Picks a base word for each level and builds its crossword from the words its letters spell.
const { letterCounts, fits, anagramKey } = require('./words');
const { layout, toGrid } = require('./crossword');

const TIER_WEIGHT = { 10: 3, 20: 2, 35: 0 };
const ATTEMPTS = 60;
const BASES_TRIED = 8;

function shuffle(list, rng) {
  const a = list.slice();
  for (let i = a.length - 1; i > 0; i--) {
    const j = Math.floor(rng() * (i + 1));
    [a[i], a[j]] = [a[j], a[i]];
  }
  return a;
}

// Words of three letters or more that the base word's letters spell, without the base itself.
function wordsFrom(base, pool, plan) {
  const counts = letterCounts(base);
  const out = [];
  for (const [w, tier] of pool) {
    if (w !== base && w.length <= base.length && fits(w, counts) && (tier < 35 || plan.rareAllowed > 0)) out.push(w);
  }
  return out;
}

function score(board, plan, pool) {
  const n = board.words.length;
  if (n < plan.minWords) return -Infinity;
  const rare = board.words.filter((p) => pool.get(p.word) === 35).length;
  if (rare > Math.floor(n * plan.rareAllowed)) return -Infinity;
  const b = board.bounds;
  const h = b.bottom - b.top + 1;
  const w = b.right - b.left + 1;
  const tiers = board.words.reduce((s, p) => s + TIER_WEIGHT[pool.get(p.word)], 0);
  const crossings = [...board.cells.values()].filter((c) => c.across && c.down).length;
  const letters = board.words.reduce((s, p) => s + p.word.length, 0);
  return n * 10 + tiers * 2 + crossings * 2 + letters * 0.5 - Math.abs(h - w) * 2 - h * w * 0.2;
}

// The best crossword for one base word, or null when none reaches the plan's word count.
function bestBoard(base, pool, plan, rng) {
  const words = wordsFrom(base, pool, plan);
  if (words.length + 1 < plan.minWords) return null;
  let best = null;
  let bestScore = -Infinity;
  for (let i = 0; i < ATTEMPTS; i++) {
    const order = words
      .map((w) => ({ w, key: TIER_WEIGHT[pool.get(w)] + w.length * 0.6 + rng() * 3 }))
      .sort((a, b) => b.key - a.key)
      .map((x) => x.w);
    const board = layout(base, order, plan.maxWords, plan.dim, rng);
    const s = score(board, plan, pool);
    if (s > bestScore) {
      best = board;
      bestScore = s;
    }
  }
  return best && { board: best, score: bestScore };
}

function toLevel(base, board, plan, rng) {
  const { rows, cols, grid, words } = toGrid(board, !plan.tutorial && rng() < 0.5);
  // Shorter words first: the tutorial and the hint take the first unfound word of the legend.
  words.sort((a, b) => a.word.length - b.word.length || a.row - b.row || a.col - b.col || (a.word < b.word ? -1 : 1));
  const legend = {};
  for (const p of words) legend[p.word] = { direction: p.direction, row: p.row, col: p.col };
  const charList = {};
  for (const ch of [...base].sort()) charList[ch] = (charList[ch] || 0) + 1;
  const human = grid.map((r) => r.map((ch) => ch ?? '.').join('')).join('\n');
  return {
    majorWord: base,
    puzzleWordList: words.map((p) => p.word),
    puzzle: { row: rows, col: cols, grid, legend, human },
    charList,
    lvIndex: plan.level - 1,
  };
}

// Builds every level in order; each base word's letter set is used once.
function buildLevels(pool, plans, rng) {
  const used = new Set();
  const levels = [];
  const bases = [10, 20].flatMap((tier) =>
    shuffle([...pool].filter(([, t]) => t === tier).map(([w]) => w), rng));
  for (const plan of plans) {
    const options = bases.filter((w) => w.length === plan.ring && !used.has(anagramKey(w)));
    let best = null;
    let tried = 0;
    for (const base of options) {
      if (tried >= BASES_TRIED) break;
      const found = bestBoard(base, pool, plan, rng);
      if (!found) continue;
      tried++;
      if (!best || found.score > best.score) best = { base, ...found };
    }
    if (!best) throw new Error(`no base word fits level ${plan.level}`);
    used.add(anagramKey(best.base));
    levels.push(toLevel(best.base, best.board, plan, rng));
  }
  return levels;
}

module.exports = { buildLevels };
