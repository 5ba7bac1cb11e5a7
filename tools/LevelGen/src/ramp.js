'use strict';
// The difficulty ramp: ring size, word count, grid size and word commonness for each level number (1-based).

const BANDS = [
  // from, to, ring letters, fewest and most words at the band's start and end, largest grid side
  { from: 1, to: 1, ring: 3, words: [2, 3], grow: [2, 3], dim: 3 },
  { from: 2, to: 5, ring: 3, words: [2, 3], grow: [2, 3], dim: 4 },
  { from: 6, to: 30, ring: 4, words: [3, 4], grow: [4, 5], dim: 5 },
  { from: 31, to: 80, ring: 5, words: [4, 5], grow: [5, 6], dim: 6 },
  { from: 81, to: 170, ring: 6, words: [5, 6], grow: [6, 7], dim: 7 },
  { from: 171, to: 230, ring: [6, 7], words: [6, 7], grow: [6, 8], dim: 8 },
  { from: 231, to: 320, ring: 7, words: [6, 8], grow: [7, 9], dim: 8 },
];

const LEVEL_COUNT = BANDS[BANDS.length - 1].to;

function planFor(n) {
  const band = BANDS.find((b) => n >= b.from && n <= b.to);
  const t = band.to === band.from ? 1 : (n - band.from) / (band.to - band.from);
  const lerp = (a, b) => Math.round(a + (b - a) * t);
  // A mixed band alternates its two ring sizes, the larger on odd levels.
  const ring = Array.isArray(band.ring) ? band.ring[n % 2] : band.ring;
  return {
    level: n,
    tutorial: n === 1,
    ring,
    minWords: lerp(band.words[0], band.grow[0]),
    maxWords: lerp(band.words[1], band.grow[1]),
    dim: Math.max(band.dim, ring),
    // Rarer words only join once the player has some practice, and never make up more than a third of a level.
    rareAllowed: n > 80 ? 1 / 3 : 0,
  };
}

module.exports = { planFor, LEVEL_COUNT };
