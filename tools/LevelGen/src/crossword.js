'use strict';
// Lays words out as a crossword: crossing cells agree, and no word touches another except where they cross.

const STEP = { across: [0, 1], down: [1, 0] };
const OTHER = { across: 'down', down: 'across' };

class Board {
  constructor() {
    this.cells = new Map(); // "r,c" -> { ch, across, down }
    this.words = []; // { word, row, col, direction }
    this.bounds = null;
  }

  at(r, c) {
    return this.cells.get(`${r},${c}`);
  }

  clone() {
    const b = new Board();
    for (const [k, v] of this.cells) b.cells.set(k, { ...v });
    b.words = this.words.slice();
    b.bounds = this.bounds && { ...this.bounds };
    return b;
  }

  // Number of crossings when word fits at (row, col) in direction, or -1 when it does not fit.
  crossings(word, row, col, direction) {
    const [dr, dc] = STEP[direction];
    if (this.at(row - dr, col - dc) || this.at(row + dr * word.length, col + dc * word.length)) return -1;
    let crossed = 0;
    for (let i = 0; i < word.length; i++) {
      const r = row + dr * i;
      const c = col + dc * i;
      const cell = this.at(r, c);
      if (cell) {
        if (cell.ch !== word[i] || cell[direction]) return -1;
        crossed++;
      } else if (this.at(r + dc, c + dr) || this.at(r - dc, c - dr)) {
        return -1;
      }
    }
    return crossed;
  }

  boundsWith(word, row, col, direction) {
    const [dr, dc] = STEP[direction];
    const endR = row + dr * (word.length - 1);
    const endC = col + dc * (word.length - 1);
    const b = this.bounds;
    if (!b) return { top: row, left: col, bottom: endR, right: endC };
    return {
      top: Math.min(b.top, row),
      left: Math.min(b.left, col),
      bottom: Math.max(b.bottom, endR),
      right: Math.max(b.right, endC),
    };
  }

  place(word, row, col, direction) {
    const [dr, dc] = STEP[direction];
    for (let i = 0; i < word.length; i++) {
      const key = `${row + dr * i},${col + dc * i}`;
      const cell = this.cells.get(key) || { ch: word[i], across: false, down: false };
      cell[direction] = true;
      this.cells.set(key, cell);
    }
    this.bounds = this.boundsWith(word, row, col, direction);
    this.words.push({ word, row, col, direction });
  }

  // Every fitting spot for word that crosses the board and keeps it within dim x dim.
  spots(word, dim) {
    const found = [];
    for (const [key, cell] of this.cells) {
      const [r, c] = key.split(',').map(Number);
      const direction = cell.across ? 'down' : 'across';
      if (cell.across && cell.down) continue;
      const [dr, dc] = STEP[direction];
      for (let i = 0; i < word.length; i++) {
        if (word[i] !== cell.ch) continue;
        const row = r - dr * i;
        const col = c - dc * i;
        const crossed = this.crossings(word, row, col, direction);
        if (crossed < 1) continue;
        const b = this.boundsWith(word, row, col, direction);
        const h = b.bottom - b.top + 1;
        const w = b.right - b.left + 1;
        if (h > dim || w > dim) continue;
        found.push({ row, col, direction, crossed, area: h * w, squareness: Math.abs(h - w) });
      }
    }
    return found;
  }
}

// Builds one layout: base word first, then candidates in the given order wherever they fit best.
function layout(base, candidates, maxWords, dim, rng) {
  let board = new Board();
  board.place(base, 0, 0, 'across');
  for (let pass = 0; pass < 2 && board.words.length < maxWords; pass++) {
    for (const word of candidates) {
      if (board.words.length >= maxWords) break;
      if (board.words.some((p) => p.word === word)) continue;
      const spots = board.spots(word, dim);
      if (spots.length === 0) continue;
      for (const s of spots) s.rank = s.crossed * 4 - s.area * 0.25 - s.squareness + rng() * 1.5;
      spots.sort((a, b) => b.rank - a.rank);
      for (const s of spots) {
        const next = board.clone();
        next.place(word, s.row, s.col, s.direction);
        if (!hasFullyCrossedWord(next)) {
          board = next;
          break;
        }
      }
    }
  }
  return board;
}

// A word whose every letter is also a crossing would count as found without being traced.
function hasFullyCrossedWord(board) {
  return board.words.some((p) => {
    const [dr, dc] = STEP[p.direction];
    for (let i = 0; i < p.word.length; i++) {
      const cell = board.at(p.row + dr * i, p.col + dc * i);
      if (!(cell.across && cell.down)) return false;
    }
    return true;
  });
}

// Turns a board into the level's grid and legend, with (0, 0) at the top left; transposed on request.
function toGrid(board, transpose) {
  const b = board.bounds;
  let rows = b.bottom - b.top + 1;
  let cols = b.right - b.left + 1;
  if (transpose) [rows, cols] = [cols, rows];
  const grid = Array.from({ length: rows }, () => Array(cols).fill(null));
  for (const [key, cell] of board.cells) {
    let [r, c] = key.split(',').map(Number);
    r -= b.top;
    c -= b.left;
    if (transpose) [r, c] = [c, r];
    grid[r][c] = cell.ch;
  }
  const words = board.words.map((p) => {
    let row = p.row - b.top;
    let col = p.col - b.left;
    let direction = p.direction;
    if (transpose) [row, col, direction] = [col, row, OTHER[direction]];
    return { word: p.word, row, col, direction };
  });
  return { rows, cols, grid, words };
}

module.exports = { layout, toGrid };
