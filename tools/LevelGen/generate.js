'use strict';
// Writes the game's level file from the word lists. Same input, same seed: same file.
const fs = require('fs');
const path = require('path');
const seedrandom = require('seedrandom');
const { loadPool } = require('./src/words');
const { planFor, LEVEL_COUNT } = require('./src/ramp');
const { buildLevels } = require('./src/levels');
const { checkLevel } = require('./src/check');
const { formatLevelFile } = require('./src/format');

const SEED = 'quenzel-levels-1';
const OUT = path.resolve(__dirname, '../../src/Game/Features/Resources/GameConfig/quenzel.json');

function main() {
  // A path argument is resolved against the current directory, while the default is tied to this
  // script's folder.
  const out = process.argv[2] ? path.resolve(process.argv[2]) : OUT;
  const rng = seedrandom(SEED);
  const pool = loadPool(path.join(__dirname, 'blocklist.txt'));
  // Levels are numbered from 1, so index 0 asks for the plan of level 1.
  const plans = Array.from({ length: LEVEL_COUNT }, (_, i) => planFor(i + 1));
  const levels = buildLevels(pool, plans, rng);
  // Every level is checked before anything is written, so one bad level throws and leaves the
  // earlier file untouched.
  levels.forEach((level, i) => {
    const problems = checkLevel(level);
    if (problems.length) throw new Error(`level ${i + 1}: ${problems.join('; ')}`);
  });
  fs.mkdirSync(path.dirname(out), { recursive: true });
  fs.writeFileSync(out, formatLevelFile(levels));
  console.log(`${levels.length} levels written to ${out}`);
}

main();
